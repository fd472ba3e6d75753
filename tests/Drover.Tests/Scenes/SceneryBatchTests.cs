using System.Reflection;
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Tests.Scenes;

/// <summary>Baked scenery belongs to one level of one scene: no level shows another level's (or scene's) trees.</summary>
public sealed class SceneryBatchTests
{
    [Fact]
    public void No_two_levels_of_any_scene_share_a_baked_batch()
    {
        var owner = new Dictionary<Mesh, string>();
        int seen = 0;
        // Both scenes in one process, as the game loads them: the bake cache is process-wide.
        foreach (var (scene, controller) in new[] { ("Gameplay", "GameManager"), ("Gameplay2", "GameManager2"), ("Gameplay", "GameManager") })
        {
            var g = new TestGame();
            g.Load(scene);
            var gm = g.Runtime.LiveScripts().First(s => s.GetType().Name == controller);
            var levels = (GameObject[])gm.GetType().GetField("levels")!.GetValue(gm)!;
            var close = (GameObject[])gm.GetType().GetField("closeobjects")!.GetValue(gm)!;
            for (int level = 0; level < levels.Length; level++)
            {
                // Every level's scenery, as if each had been shown.
                levels[level].GetComponent<LevelGeometry>()?.BuildNow();
                var roots = new List<GameObject> { levels[level] };
                // Each level's left-out scenery sits in a group named after the level.
                foreach (var c in close)
                    for (int i = 0; i < c.ChildCount; i++)
                        if (c.GetChild(i).Name == levels[level].Name) roots.Add(c.GetChild(i));
                var renderers = new List<MeshRenderer>();
                foreach (var r in roots) r.GetComponentsInChildren(renderers, includeInactive: true);
                string who = $"{scene} level {level + 1}";
                foreach (var mesh in renderers.Select(r => r.sharedMesh).Where(m => m is not null && LevelCache.Of(g.Runtime).IsBaked(m)).Distinct())
                {
                    seen++;
                    if (owner.TryGetValue(mesh!, out var other)) Assert.True(other == who, $"{mesh!.Name} is drawn in {other} and in {who}");
                    else owner[mesh!] = who;
                }
            }
        }
        Assert.True(seen > 200, $"only {seen} baked squares found");
        Assert.Contains(owner.Values, v => v.StartsWith("Gameplay2 ", StringComparison.Ordinal));
    }
}
