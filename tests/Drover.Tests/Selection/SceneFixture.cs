using Drover.Engine;

namespace Drover.Tests;

/// <summary>A game whose only scene is built by the test, for scripts with hand-made scene data.</summary>
public static class SceneFixture
{
    public const string Name = "Fixture";

    public static TestGame Open(Action<SceneBuilder> build, int memoryMb = 4096, bool online = true)
    {
        var game = new TestGame(memoryMb, online, boot: false);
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
