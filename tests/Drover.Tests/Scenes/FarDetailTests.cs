/*
 * Checks the plainer meshes used for distant scenery, first on single models and then in a loaded
 * level. The first two tests build small models with ModelBuilder, pass them to FarMeshes.Of and
 * compare the vertices, triangles and bounds that come back. The last test loads a scene, pairs
 * the far renderers with their near twins and culls from several distances, so it covers the
 * switch between the two as well as the saving in triangles.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Scenes;

/// <summary>Far scenery is drawn plainer: rods and small bits left out, round parts coarser, and a square is drawn
/// from exactly one of its two meshes at any distance.</summary>
public sealed class FarDetailTests
{
    [Theory]
    [InlineData(0.07f, 1.3f, 0.07f, false)] // a railing's bar
    [InlineData(0.1f, 0.16f, 3f, true)]     // a fence's long rail still draws its line
    [InlineData(0.25f, 1.6f, 0.25f, true)]  // a post
    [InlineData(0.3f, 0.3f, 0.3f, false)]   // a flower, a stone
    [InlineData(9f, 0.02f, 9f, true)]       // a contact shadow on the ground
    [InlineData(7f, 3.2f, 5.5f, true)]      // a cottage's walls
    public void A_far_model_keeps_the_parts_that_show_from_afar(float x, float y, float z, bool shows)
    {
        // The post stands about 4.1 m from the probed part at the origin, far enough for a vertex
        // to be told apart by which of the two it is nearer to.
        var post = new Vector3(4, 1, 0);
        var model = new ModelBuilder()
            .Part(Primitives.Box, post, new Vector3(0.3f, 2f, 0.3f), Color.White)
            .Part(Primitives.Box, Vector3.Zero, new Vector3(x, y, z), Color.White)
            .Build("probe");
        var far = FarMeshes.Of(model);
        // The post stays whatever happens to the other part.
        Assert.Contains(far.VertexSpan.ToArray(), v => Vector3.Distance(v, post) < 1.1f);
        // The half metre keeps the post's own vertices from counting. Wide parts reach past the
        // post, but their far side still counts: a corner of the 9 m shadow at (-4.5, 0, 4.5) is
        // 6.4 m from the origin and 9.7 m from the post.
        bool partShown = far.VertexSpan.ToArray().Any(v => Vector3.Distance(v, Vector3.Zero) < Vector3.Distance(v, post) - 0.5f);
        Assert.Equal(shows, partShown);
    }

    [Fact]
    public void A_round_part_far_away_is_coarser_but_as_large_and_a_plain_model_is_its_own_far_model()
    {
        var ball = new ModelBuilder().Part(Primitives.Sphere, new Vector3(0, 3, 0), new Vector3(4, 3, 4), Color.White).Build("crown");
        var far = FarMeshes.Of(ball);
        Assert.True(far.TriangleSpan.Length < ball.TriangleSpan.Length / 2, $"{far.TriangleSpan.Length / 3} of {ball.TriangleSpan.Length / 3} triangles");
        var (a, b) = (ball.bounds, far.bounds);
        // Fewer segments may pull the outline in a little, so centre and size get a tolerance
        // instead of an exact match.
        Assert.True(Vector3.Distance(a.Center, b.Center) < 0.3f && Vector3.Distance(a.Size, b.Size) < 0.8f, $"{a.Center} {a.Size} became {b.Center} {b.Size}");
        foreach (var n in far.NormalSpan) Assert.InRange(n.Length(), 0.99f, 1.01f);

        var wall = new ModelBuilder().Part(Primitives.Box, Vector3.Zero, new Vector3(6, 3, 4), Color.White).Build("wall");
        // With nothing to leave out or coarsen, the same mesh instance comes back, not an equal
        // copy.
        Assert.Same(wall, FarMeshes.Of(wall));
    }

    [Theory]
    [InlineData("Gameplay", 4)] // the zoo's railings
    [InlineData("Gameplay2", 4)]
    [InlineData("Gameplay", 0)]
    public void Each_baked_square_is_drawn_from_one_mesh_at_every_distance_and_its_far_mesh_is_plainer(string scene, int level)
    {
        var g = new TestGame(eagerly: true);
        LevelSelection.LevelNo = level;
        LevelSelection2.LevelNo = level;
        g.Load(scene);
        g.Run(0.1);
        var renderers = g.Runtime.Rendering.Renderers.ToList();
        var fars = renderers.Where(r => r.drawFrom > 0).ToList();
        Assert.True(fars.Count > 10, $"{fars.Count} squares with a far mesh");
        int near = 0, plain = 0;
        var visible = new List<MeshRenderer>();
        foreach (var far in fars)
        {
            // A twin shares parent and position and stops being drawn exactly where the far mesh
            // starts. Single fails on a missing twin and on a second one alike.
            var twin = Assert.Single(renderers, r => r != far && r.gameObject.Parent == far.gameObject.Parent && r.gameObject.Position == far.gameObject.Position && r.drawUntil == far.drawFrom);
            Assert.True(far.sharedMesh!.TriangleSpan.Length < twin.sharedMesh!.TriangleSpan.Length, far.gameObject.Name);
            near += twin.sharedMesh.TriangleSpan.Length;
            plain += far.sharedMesh.TriangleSpan.Length;
            var at = far.gameObject.Position + twin.sharedMesh.bounds.Center;
            // The middle two distances lie half a metre either side of the switch, where a gap or
            // an overlap would show.
            foreach (float d in new[] { 5f, SceneryBatch.FarFrom - 0.5f, SceneryBatch.FarFrom + 0.5f, 150f })
            {
                var eye = far.gameObject.Position + new Vector3(0, 2, -d);
                visible.Clear();
                g.Runtime.Rendering.Cull(new ViewCone(eye, Vector3.Normalize(at - eye), 1000, 1.2f), visible, new List<MeshRenderer>());
                // Exclusive or fails both when the two meshes are drawn together and when neither
                // is.
                Assert.True(visible.Contains(twin) ^ visible.Contains(far), $"{far.gameObject.Name} at {d} m: near {visible.Contains(twin)}, far {visible.Contains(far)}");
            }
        }
        Assert.True(plain < near * 0.75f, $"far squares keep {plain / 3} of {near / 3} triangles");
    }
}
