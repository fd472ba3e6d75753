namespace Drover.Host.Window;

/// <summary>Uploaded meshes no scene object holds any more are let go, a few a frame after a load.</summary>
sealed partial class SceneRenderer
{
    // A software renderer keeps every buffer in main memory: a level left behind would otherwise stay there for the run.
    const int ForgottenPerFrame = 64;
    readonly List<Engine.Mesh> unused = new();
    readonly HashSet<Engine.Mesh> held = new(ReferenceEqualityComparer.Instance);

    /// <summary>At a load: the meshes sent before that no renderer of the new scene (or of those kept across loads) holds.</summary>
    void NoteUnused(List<Engine.MeshRenderer> renderers)
    {
        held.Clear();
        foreach (var r in renderers)
            if (r.sharedMesh is { } m)
            {
                Hold(m);
                foreach (var pose in m.Kin) Hold(pose);
            }
        unused.Clear();
        foreach (var m in meshes.Keys) if (!held.Contains(m) && !ReferenceEquals(m, Engine.Primitives.Box)) unused.Add(m);
        held.Clear();
        // Sent ahead for this scene: from now on kept only if it holds them.
        expected.Clear();
    }

    // A mesh is kept with the plainer stand-in drawn for it far off.
    void Hold(Engine.Mesh m)
    {
        held.Add(m);
        if (Engine.FarMeshes.TryGet(m, out var far)) held.Add(far);
    }

    /// <summary>Unloads a few of them; one shown again meanwhile is sent again when it is drawn.</summary>
    void ForgetSomeUnused()
    {
        for (int n = 0; n < ForgottenPerFrame && unused.Count > 0; n++)
        {
            var m = unused[^1];
            unused.RemoveAt(unused.Count - 1);
            // Sent again ahead of the next scene, which shows it.
            if (expected.Contains(m)) continue;
            if (!meshes.Remove(m, out var entry)) continue;
            Raylib_cs.Raylib.UnloadMesh(entry.mesh);
            seeThroughMeshes.Remove(m);
        }
    }
}
