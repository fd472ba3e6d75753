using Drover.Engine;
using Drover.Game.Selection;

namespace Drover.Game.Mode1;

/// <summary>The mode-one gameplay controller.</summary>
public sealed class GameManager : Behaviour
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
        if (LevelSelection.LevelNo >= levels.Length - 1) { Scenes.LoadScene("Level"); return; }
        LevelSelection.LevelNo++;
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
