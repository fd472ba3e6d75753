using System.Globalization;
using Drover.Engine;

namespace Drover.Tests.Scenes;

/// <summary>
/// What a running scene shows, as sorted lines that two builds can be compared by: the shown objects with their
/// places, the live colliders with their boxes, the renderers with their meshes and materials.
/// </summary>
static class ShownWorld
{
    /// <returns>The lines of what <paramref name="include"/> keeps, and how many shown objects it left out.</returns>
    public static (List<string> objects, List<string> colliders, List<string> renderers, int left) Of(TestGame g, Func<GameObject, bool> include)
    {
        var objects = new List<string>();
        int left = 0;
        void Walk(GameObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (include(o)) objects.Add($"{Path(o)} {V(o.Position)}");
            else left++;
            foreach (var child in o.Children) Walk(child);
        }
        g.Runtime.ForEachRoot(Walk);
        var colliders = g.Runtime.Triggers.Colliders.Where(c => c.IsLive && include(c.gameObject))
            .Select(c => $"{(c.isTrigger ? "trigger" : "solid")} {c.gameObject.Tag} {Path(c.gameObject)} {V(c.WorldBox().Center)} {V(c.WorldBox().HalfExtents)}").ToList();
        var renderers = g.Runtime.Rendering.Renderers.Where(r => include(r.gameObject))
            .Select(r => $"{Path(r.gameObject)} {r.sharedMesh?.Name} {r.sharedMesh?.vertexCount} {r.sharedMaterial?.Name}").ToList();
        objects.Sort(StringComparer.Ordinal);
        colliders.Sort(StringComparer.Ordinal);
        renderers.Sort(StringComparer.Ordinal);
        return (objects, colliders, renderers, left);
    }

    static string Path(GameObject o) => o.Parent is null ? o.Name : $"{Path(o.Parent)}/{o.Name}";

    static string V(System.Numerics.Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2},{v.Y:F2},{v.Z:F2})");
}
