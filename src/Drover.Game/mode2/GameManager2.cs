using Drover.Engine;
using Drover.Game.Selection;

namespace Drover.Game.Mode2;

/// <summary>The mode-two gameplay controller.</summary>
public sealed class GameManager2 : Behaviour
{
    public GameObject[] levels = Array.Empty<GameObject>();

    protected override void Start()
    {
        Time.timeScale = 1;
        Application.targetFrameRate = 0;
        Listener.Volume = 1;
        Application.NeverSleep = true;
    }

    public void next()
    {
        if (LevelSelection2.LevelNo >= levels.Length - 1) { Scenes.LoadScene("Level2"); return; }
        LevelSelection2.LevelNo++;
        Scenes.LoadScene(Scenes.Active!.BuildIndex);
    }

    public void restart() => Scenes.LoadScene(Scenes.Active!.BuildIndex);

    public void home()
    {
        Time.timeScale = 0;
        Scenes.LoadScene("Mainmenu");
        Listener.Volume = 1;
    }
}
