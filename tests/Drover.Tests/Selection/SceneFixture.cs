using Drover.Engine;
using Drover.Game.Ads;

namespace Drover.Tests;

/// <summary>A game whose only scene is built by the test, for scripts with hand-made scene data.</summary>
public static class SceneFixture
{
    public const string Name = "Fixture";

    /// <summary>
    /// A booted game whose ad network never fills: the screens' ad requests are recorded, and no ad
    /// covers the screen under test.
    /// </summary>
    public static TestGame Game(int memoryMb = 4096, bool online = true, bool boot = true, IPreferenceStore? prefs = null)
    {
        var options = new Drover.Engine.GameOptions();
        options.Set("ads-fill", "0");
        return new TestGame(memoryMb, online, boot, prefs, options: options);
    }

    public static TestGame Open(Action<SceneBuilder> build, int memoryMb = 4096, bool online = true)
    {
        var game = Game(memoryMb, online, boot: false);
        game.Runtime.Scenes.Register(new[] { new SceneDefinition(Name, build) });
        game.Load(Name);
        return game;
    }

    /// <summary>Every button under the canvases of the active scene, shown or not.</summary>
    public static List<Button> AllButtons(Runtime runtime)
    {
        var list = new List<Button>();
        void Walk(GameObject o)
        {
            var b = o.GetComponent<Button>();
            if (b is not null) list.Add(b);
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var root in runtime.Scenes.Active!.RootObjects)
            if (root.GetComponent<Canvas>() is not null) Walk(root);
        return list;
    }
}
