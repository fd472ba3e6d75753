namespace Drover.Engine;

/// <summary>
/// Meshes and textures the next scene to load will show, handed over by whatever worked them out (a worker that
/// built the level ahead), so the host can send them to the GPU a few a frame before the scene opens rather than in
/// its first frame. What is still waiting when a scene loads is dropped, and so is a hand-over meant for a load that
/// has happened already: it would only be sent while that scene plays. Safe to add to from any thread; the host
/// takes from it on its own.
/// </summary>
public sealed class Upcoming
{
    readonly Queue<object> queue = new();
    int loads;

    Upcoming(Runtime runtime) => runtime.Scenes.Loaded += _ =>
    {
        lock (queue)
        {
            queue.Clear();
            loads++;
        }
    };

    /// <summary>The runtime's own.</summary>
    public static Upcoming Of(Runtime runtime) => runtime.GetService(static r => new Upcoming(r));

    /// <summary>Which load a hand-over asked for now precedes: the next one (pass it to <see cref="Add"/>).</summary>
    public int NextLoad
    {
        get { lock (queue) return loads + 1; }
    }

    /// <summary>Adds what the load <paramref name="beforeLoad"/> (from <see cref="NextLoad"/>) will show, unless it has happened.</summary>
    public void Add(int beforeLoad, IEnumerable<Mesh> meshes, IEnumerable<Texture> textures)
    {
        lock (queue)
        {
            if (beforeLoad != loads + 1) return;
            foreach (var t in textures) queue.Enqueue(t);
            foreach (var m in meshes) queue.Enqueue(m);
        }
    }

    public int Count
    {
        get { lock (queue) return queue.Count; }
    }

    /// <summary>The next one to send: a mesh or a texture; false when none is waiting.</summary>
    public bool TryTake(out Mesh? mesh, out Texture? texture)
    {
        object? next;
        lock (queue)
            if (!queue.TryDequeue(out next)) { mesh = null; texture = null; return false; }
        mesh = next as Mesh;
        texture = next as Texture;
        return true;
    }
}
