using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;
using Drover.Tests.Mode1;

namespace Drover.Tests.Scenes;

public sealed class FenceKnockTests
{
    static FenceSection NearestSection(TestGame g)
    {
        var sections = new List<FenceSection>();
        g.Manager().levels[LevelSelectionNo].GetComponentsInChildren(sections);
        var truck = g.Truck().Position;
        return sections.OrderBy(s => Vector3.DistanceSquared(s.gameObject.Position, truck)).First();
    }

    const int LevelSelectionNo = 0;

    [Fact]
    public void A_hard_hit_knocks_a_fence_section_over_and_the_restarted_level_has_it_standing()
    {
        // A knocked section bends the level's baked squares: a cache of its own keeps other tests' levels standing meanwhile.
        var g = GameplayKit.Open(LevelSelectionNo, levels: new LevelCache());
        g.Run(0.5);
        var section = NearestSection(g);
        var col = section.gameObject.GetComponent<BoxCollider>()!;
        var box = col.WorldBox();
        // The props' baked squares near the section, as they stand.
        var squares = section.gameObject.Parent!.Children
            .Where(c => c.GetComponent<MeshRenderer>() is { sharedMesh: { } m } && LevelCache.Of(g.Runtime).IsBaked(m) && Vector3.Distance(c.Position, box.Center) < 40)
            .Select(c => c.GetComponent<MeshRenderer>()!.sharedMesh!).ToList();
        var before = squares.Select(m => m.vertices).ToList();

        // Square on to the fence at 40 km/h, from 8 m off.
        var truck = g.Truck();
        var across = Vector3.Normalize(new Vector3(box.AxisX.X, 0, box.AxisX.Z));
        var start = box.Center - across * 8f;
        truck.Position = new Vector3(start.X, box.Center.Y - box.HalfExtents.Y, start.Z);
        truck.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(across.X, across.Z));
        g.Frame();
        g.Body().velocity = across * (40 / 3.6f);
        g.Run(2);

        Assert.True(section.Down, "the section stood up to a 40 km/h hit");
        Assert.False(col.enabled);
        Assert.True(Vector3.Dot(truck.Position - box.Center, across) > 2f, "the truck was stopped at the fence");
        Assert.True(truck.Up.Y > 0.9f);
        Assert.Contains(squares.Zip(before), p => !p.First.VertexSpan.SequenceEqual(p.Second));

        // It stays down while the level runs, and the next build of the level has it standing again.
        g.Run(3);
        Assert.False(col.enabled);
        g.Manager().restart();
        g.Run(4.5);
        Assert.All(squares.Zip(before), p => Assert.True(p.First.VertexSpan.SequenceEqual(p.Second)));
        var again = NearestSection(g);
        Assert.False(again.Down);
        Assert.True(again.gameObject.GetComponent<BoxCollider>()!.enabled);
    }
}
