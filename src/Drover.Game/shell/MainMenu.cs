using Drover.Engine;

namespace Drover.Game.Shell;

/// <summary>The hub of the game.</summary>
public sealed class MainMenu : Behaviour
{
    protected override void Start()
    {
        Application.NeverSleep = true;
        Time.timeScale = 1;
    }

    public void play() => Scenes.LoadScene("Mode");
    public void Garadge() => Scenes.LoadScene("Garadge");
    public void quit() => Application.Quit();
}
