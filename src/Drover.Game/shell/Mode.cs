using Drover.Engine;

namespace Drover.Game.Shell;

/// <summary>The mode screen: the locked road to the garage, and the open road to mode two.</summary>
public sealed class Mode : Behaviour
{
    public void driving()
    {
        if (Prefs.GetInt("mode2") == 1) { Scenes.LoadScene("Garadge"); return; }
        Prefs.SetInt("mode2", 1);
    }

    public void mode2() => Scenes.LoadScene("Level2");
    public void Back() => Scenes.LoadScene("Mainmenu");
}
