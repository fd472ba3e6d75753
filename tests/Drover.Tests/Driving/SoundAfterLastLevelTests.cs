using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Game.Selection;

namespace Drover.Tests.Driving;

/// <summary>Finishing a mode's last level goes back to its level selection with the sound on.</summary>
public sealed class SoundAfterLastLevelTests
{
    [Theory]
    [InlineData("Gameplay", "Level", true)]
    [InlineData("Gameplay", "Level", false)]
    [InlineData("Gameplay2", "Level2", true)]
    [InlineData("Gameplay2", "Level2", false)]
    public void Next_on_level_10_leaves_the_sound_on(string scene, string selection, bool completed)
    {
        var g = new TestGame(4096);
        LevelSelection.LevelNo = 9;
        LevelSelection2.LevelNo = 9;
        g.Load(scene);
        Behaviour gm = scene == "Gameplay" ? g.Script<GameManager>() : g.Script<GameManager2>();
        gm.CallByName(completed ? "complete" : "fail");
        Assert.Equal(0f, g.Runtime.Audio.Volume);

        gm.CallByName("next");
        Assert.Equal(1f, g.Runtime.Audio.Volume);
        g.Run(1);
        Assert.Equal(selection, g.SceneName);
        Assert.Equal(1f, g.Runtime.Audio.Volume);
    }
}
