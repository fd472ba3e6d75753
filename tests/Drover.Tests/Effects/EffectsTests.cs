/*
 * Plays test scenes frame by frame and checks three groups of effect scripts: the two drag-turn
 * scripts, the texture scroll and the water wave. Each test builds a small scene through
 * SceneFixture.Open, drives it with game.Frame or game.Run, and compares what the scripts wrote to
 * the rotation, material or mesh with sums worked out in the test. Opening a scene already runs
 * one frame, so baselines are read after it or corrected for it. Shared materials and meshes are
 * checked too, because the scripts must write to the renderer's own instances.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Effects;

namespace Drover.Tests.Effects;

public sealed class DragTurnTests
{
    /// <summary>
    /// The builder callback assigns obj while Open runs, so the null! it starts with is gone before
    /// the tuple is returned. By then the opening frame has run too, so tests read their starting
    /// yaw afterwards.
    /// </summary>
    static (TestGame game, GameObject obj) Spinner<T>() where T : Behaviour, new()
    {
        GameObject obj = null!;
        var game = SceneFixture.Open(b =>
        {
            obj = b.Create("Turntable");
            obj.AddComponent<T>();
        });
        return (game, obj);
    }

    /// <summary>The object's turn about its up axis, in degrees, signed.</summary>
    static float Yaw(GameObject o)
    {
        var q = o.LocalRotation;
        // A turn by angle a about the up axis is stored as Y = sin(a/2), W = cos(a/2), so the
        // arctangent gives half the angle. A quarter turn has Y = W = 0.707, hence 45 degrees,
        // doubled to 90. This holds only while the object turns about that one axis.
        return 2f * MathF.Atan2(q.Y, q.W) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// Input is set before the frame runs, so the script sees it in that same frame. Leaving out
    /// mouseX sets the reading back to 0 rather than keeping the last one.
    /// </summary>
    static void Frame(TestGame game, bool held, float mouseX = 0)
    {
        game.Runtime.Input.SetPointer(held);
        game.Runtime.Input.MouseX = mouseX;
        game.Frame();
    }

    [Theory]
    [InlineData(typeof(camround), 0.1f)]
    [InlineData(typeof(camround2), -0.1f)]
    public void Without_a_touch_the_twins_turn_a_tenth_of_a_degree_each_frame_their_own_way(Type kind, float step)
    {
        var (game, obj) = kind == typeof(camround) ? Spinner<camround>() : Spinner<camround2>();
        float start = Yaw(obj);
        for (int f = 1; f <= 30; f++)
        {
            Frame(game, false);
            // Compared with the start instead of the previous frame, so small errors would add up
            // and show: frame 30 must stand 3 degrees away.
            Assert.Equal(start + step * f, Yaw(obj), 3);
        }
    }

    [Fact]
    public void Each_held_frame_turns_by_the_previous_and_the_current_reading_and_release_keeps_the_direction()
    {
        var (game, obj) = Spinner<camround>();
        float y0 = Yaw(obj);
        Frame(game, true);                       // went down: no turn, slow turn stops
        Assert.Equal(y0, Yaw(obj), 4);
        Frame(game, true, -2f);                  // |0 - (-2)| = 2, to the left
        Assert.Equal(y0 - 2f, Yaw(obj), 3);
        Frame(game, true, -3f);                  // last = 2: |2 - (-3)| = 5
        Assert.Equal(y0 - 7f, Yaw(obj), 3);
        Frame(game, false);                      // released: slow turn the last way
        Frame(game, false);
        Assert.Equal(y0 - 7.2f, Yaw(obj), 3);

        // A new drag starts from the last reading of the previous one (-3): -3 + 1 turns left by 2.
        Frame(game, true);
        Frame(game, true, 1f);
        Assert.Equal(y0 - 9.2f, Yaw(obj), 3);
        Frame(game, true, 1f);                   // 1 + 1 to the right
        Assert.Equal(y0 - 7.2f, Yaw(obj), 3);
        Frame(game, true, -1f);                  // 1 - 1: no turn, and the slow turn ends with it
        Assert.Equal(y0 - 7.2f, Yaw(obj), 3);
        // A slow turn still running would add 0.5 degrees over these five frames, far outside the
        // tolerance of three decimals.
        for (int i = 0; i < 5; i++) Frame(game, false);
        Assert.Equal(y0 - 7.2f, Yaw(obj), 3);
    }

    [Fact]
    public void A_press_and_release_without_movement_at_the_start_stops_the_slow_turn()
    {
        var (game, obj) = Spinner<camround2>();
        Frame(game, false);
        float y = Yaw(obj);
        Frame(game, true);
        Frame(game, false);
        // With the release frame above this makes 21 free frames; an unstopped slow turn would
        // have moved 2.1 degrees.
        for (int i = 0; i < 20; i++) Frame(game, false);
        Assert.Equal(y, Yaw(obj), 4);
    }

    [Fact]
    public void A_drag_to_the_left_then_release_keeps_turning_left()
    {
        var (game, obj) = Spinner<camround>();
        Frame(game, true);
        Frame(game, true, -0.5f);
        float y = Yaw(obj);
        for (int i = 1; i <= 10; i++)
        {
            Frame(game, false);
            Assert.Equal(y - 0.1f * i, Yaw(obj), 3);
        }
    }
}

public sealed class AnimationtextureTests
{
    [Fact]
    public void The_offset_grows_with_frame_time_also_while_the_renderer_is_off()
    {
        MeshRenderer renderer = null!;
        Material shared = new("scroll", Color.White);
        var game = SceneFixture.Open(b =>
        {
            var go = b.Create("Clouds");
            renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMesh = Primitives.Quad;
            renderer.sharedMaterial = shared;
            go.AddComponent<Animationtexture>().Animationspeed = new Vector2(-0.5f, 0.25f);
        });
        // The opening frame scrolled already.
        double t0 = game.Runtime.Time.Clock - game.Runtime.Time.deltaTime;
        game.Run(1.0);
        var own = renderer.sharedMaterial!;
        Assert.NotSame(shared, own);
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        float elapsed = (float)(game.Runtime.Time.Clock - t0);
        Assert.Equal(-0.5f * elapsed, own.GetTextureOffset("_MainTex").X, 3);
        Assert.Equal(0.25f * elapsed, own.GetTextureOffset("_MainTex").Y, 3);

        // The offset must stand still while the renderer is off, yet jump to the full elapsed time
        // in the first frame after. With 1 second before and 2 seconds off, X is about -0.5 * 3 =
        // -1.5; had the time off not counted, it would be near -0.5 and miss the -1.4 bound.
        renderer.enabled = false;
        var frozen = own.mainTextureOffset;
        game.Run(2.0);
        Assert.Equal(frozen, own.mainTextureOffset);
        renderer.enabled = true;
        game.Frame();
        elapsed = (float)(game.Runtime.Time.Clock - t0);
        Assert.Equal(-0.5f * elapsed, own.mainTextureOffset.X, 3);
        Assert.True(own.mainTextureOffset.X < -1.4f);
    }

    [Fact]
    public void The_scroll_runs_after_every_per_frame_update()
    {
        MeshRenderer renderer = null!;
        var game = SceneFixture.Open(b =>
        {
            var go = b.Create("Road");
            go.AddComponent<Animationtexture>();
            renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMesh = Primitives.Quad;
            renderer.sharedMaterial = new Material("road", Color.White);
            // A script after it that moves the offset during the frame: the scroll writes last.
            go.AddComponent<OffsetMeddler>();
        });
        game.Run(0.5);
        // The meddler sets X to 5 in each Update, so a negative X can only come from a scroll
        // written later in the same frame.
        Assert.True(renderer.sharedMaterial!.mainTextureOffset.X < 0);
    }

    sealed class OffsetMeddler : Behaviour
    {
        protected override void Update() => gameObject.GetComponent<MeshRenderer>()!.OwnMaterial!.mainTextureOffset = new Vector2(5, 5);
    }
}

public sealed class WaveMeshTests
{
    static (TestGame game, MeshRenderer water, Mesh asset, WC15PRO wave) Pond(float height = 0.3f)
    {
        MeshRenderer water = null!;
        WC15PRO wave = null!;
        var asset = Primitives.Grid(10, 10);
        var game = SceneFixture.Open(b =>
        {
            var go = b.Create("Water");
            water = go.AddComponent<MeshRenderer>();
            water.sharedMesh = asset;
            water.sharedMaterial = new Material("water", Color.White);
            wave = go.AddComponent<WC15PRO>();
            wave.wavesHeight = height;
            // A second pond sharing the asset, to show the wave stays on its own instance.
            var other = b.Create("OtherWater").AddComponent<MeshRenderer>();
            other.sharedMesh = asset;
        });
        return (game, water, asset, wave);
    }

    /// <summary>
    /// A 10 by 10 grid has 11 vertices a row. Remainders 0 and 10 are the side columns, and indices
    /// below 11 or above 109 are the first and last rows. Vertex 12 is inner, 21 (21 % 11 = 10) is
    /// border; 9 * 9 = 81 remain.
    /// </summary>
    static bool Inner(int i) => i % 11 != 0 && i % 11 != 10 && i >= 11 && i <= 109;

    [Fact]
    public void The_81_inner_vertices_ride_the_wave_and_the_40_border_vertices_stay()
    {
        var (game, water, asset, wave) = Pond();
        var rest = asset.vertices;
        Assert.Equal(121, rest.Length);
        // Frames already run: the opening one. Replay the wave's own arithmetic frame by frame.
        float iterator = 0.015f;
        for (int frame = 0; frame < 40; frame++)
        {
            game.Frame();
            float dt = game.Runtime.Time.deltaTime;
            var v = water.mesh!.vertices;
            int moved = 0;
            for (int i = 0; i < v.Length; i++)
            {
                if (!Inner(i))
                {
                    Assert.Equal(rest[i], v[i]);
                    continue;
                }
                float p = dt + (float)i + iterator;
                float dy = wave.wavesHeight * MathF.Sin(p) * MathF.Cos(p * wave.wavesMode);
                Assert.Equal(rest[i].X, v[i].X);
                Assert.Equal(rest[i].Z, v[i].Z);
                Assert.Equal(rest[i].Y + dy, v[i].Y, 5);
                // The sine and cosine product passes near zero for some vertices in any frame, so
                // not all 81 need to move visibly. The count below still stops a motionless mesh
                // from passing.
                if (MathF.Abs(v[i].Y - rest[i].Y) > 1e-4f) moved++;
            }
            Assert.True(moved > 60);
            iterator += wave.speed;
        }
        Assert.Equal(rest, asset.vertices);
        var bounds = water.mesh!.bounds;
        Assert.True(bounds.Size.Y > 0.1f);
    }

    [Fact]
    public void With_no_wave_height_nothing_moves()
    {
        var (game, water, asset, _) = Pond(height: 0);
        game.Run(1.0);
        Assert.Equal(asset.vertices, water.mesh!.vertices);
    }

    [Fact]
    public void Vertices_past_the_grid_never_move()
    {
        MeshRenderer water = null!;
        // 13 by 13 gives 169 vertices, so indices 110 to 168 lie beyond the last one the wave
        // touches.
        var big = Primitives.Grid(12, 12);
        var game = SceneFixture.Open(b =>
        {
            var go = b.Create("Big");
            water = go.AddComponent<MeshRenderer>();
            water.sharedMesh = big;
            go.AddComponent<WC15PRO>();
        });
        game.Run(0.5);
        var v = water.mesh!.vertices;
        var rest = big.vertices;
        for (int i = 110; i < v.Length; i++) Assert.Equal(rest[i], v[i]);
    }
}
