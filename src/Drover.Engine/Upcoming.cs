namespace Drover.Engine;

/// <summary>
/// Meshes and textures a scene about to load will show, handed over by whatever worked them out (a worker that
/// built the level ahead), so the host can send them to the GPU a few a frame before the scene opens rather than in
/// its first frame. Safe to add to from any thread; the host takes from it on its own.
/// </summary>
public sealed class Upcoming
{
    readonly Queue<object> queue = new();

    /// <summary>The runtime's own.</summary>
    public static Upcoming Of(Runtime runtime) => runtime.GetService(static _ => new Upcoming());

    public void Add(IEnumerable<Mesh> meshes, IEnumerable<Texture> textures)
    {
        lock (queue)
        {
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
