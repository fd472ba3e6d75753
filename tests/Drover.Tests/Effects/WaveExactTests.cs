using System.Numerics;
using Drover.Engine;
using Drover.Game.Effects;

namespace Drover.Tests.Effects;

/// <summary>The pond's wave gives the same vertices to the last bit, frame after frame, whoever else writes them.</summary>
public sealed class WaveExactTests
{
    // The wave's arithmetic as the pond has always done it: each frame takes back its last offset and adds the new one.
    sealed class Reference
    {
        readonly Vector3[] lastDy = new Vector3[121];
        float iterator;

        public void Frame(Vector3[] v, float dt, float height, float mode, float speed)
        {
            for (int i = 0; i < v.Length; i++)
            {
                if (i % 11 != 0 && (120 - i) % 11 != 0 && i >= 11 && i <= 109)
                {
                    float p = dt + (float)i + iterator;
                    float dy = height * MathF.Sin(p) * MathF.Cos(p * mode);
                    var last = lastDy[i];
                    v[i] += new Vector3(0 - last.X, dy - last.Y, 0 - last.Z);
                    lastDy[i] = new Vector3(0, dy, 0);
                }
                else lastDy[i] = Vector3.Zero;
            }
            iterator += speed;
        }
    }

    // Lifts every vertex a little in some frames, as another script might.
    sealed class Nudger : Behaviour
    {
        public int Frames;
        protected override void Update()
        {
            if (++Frames % 7 != 0) return;
            var mesh = gameObject.GetComponent<MeshRenderer>()!.mesh!;
            var v = mesh.vertices;
            for (int i = 0; i < v.Length; i++) v[i].Y += 0.01f * (i % 5);
            mesh.vertices = v;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_vertex_matches_the_waves_own_sums_over_many_frames(bool otherWriter)
    {
        MeshRenderer water = null!;
        WC15PRO wave = null!;
        var game = SceneFixture.Open(b =>
        {
            var go = b.Create("Water");
            water = go.AddComponent<MeshRenderer>();
            water.sharedMesh = Primitives.Grid(10, 10);
            water.sharedMaterial = new Material("water", Color.White);
            // The other writer runs before the wave in each frame, so the wave starts from what it wrote.
            if (otherWriter) go.AddComponent<Nudger>();
            wave = go.AddComponent<WC15PRO>();
            wave.wavesHeight = 0.7f;
            wave.wavesMode = 0.37f;
        });
        // The fixture's opening frame has already moved the water once: replay it from the rest grid.
        var expected = Primitives.Grid(10, 10).vertices;
        var reference = new Reference();
        reference.Frame(expected, game.Runtime.Time.deltaTime, wave.wavesHeight, wave.wavesMode, wave.speed);
        Assert.Equal(expected, water.mesh!.vertices);
        int nudges = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            game.Frame();
            if (otherWriter && (frame + 2) % 7 == 0)
            {
                for (int i = 0; i < expected.Length; i++) expected[i].Y += 0.01f * (i % 5);
                nudges++;
            }
            reference.Frame(expected, game.Runtime.Time.deltaTime, wave.wavesHeight, wave.wavesMode, wave.speed);
            var actual = water.mesh!.vertices;
            for (int i = 0; i < expected.Length; i++)
                Assert.True(expected[i] == actual[i], $"frame {frame}, vertex {i}: {expected[i]} against {actual[i]}");
        }
        Assert.Equal(otherWriter, nudges > 0);
    }
}
