using System.Numerics;
using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Tests.Mode1;

namespace Drover.Tests.Runs;

/// <summary>The photo mode: a free camera that keeps within its radius of a truck the pause holds still.</summary>
public sealed class PhotoModeTests
{
    [Fact]
    public void The_photo_camera_stays_within_its_radius_and_the_truck_does_not_move()
    {
        var g = GameplayKit.Open(0);
        g.Press("close");
        g.Runtime.Input.SetKey(Key.Up, true);
        g.Run(3);
        g.Runtime.Input.SetKey(Key.Up, false);
        // Paused at speed: the pause holds the truck where it is.
        g.Press("Pause");
        g.Frame();
        g.Press("photo");
        var photo = PhotoMode.Showing(g.Runtime)!;
        Assert.True(photo.Active);
        Assert.Same(photo.Camera.GetComponent<Camera>(), g.Runtime.Rendering.RenderingCamera);
        var truck = g.Truck();
        var (at, facing) = (truck.Position, truck.Rotation);
        float farthest = 0;
        // Every control at once and in turn: orbit, zoom out, move, roll, a wider lens.
        (Key[] keys, double seconds)[] moves =
        {
            (new[] { Key.Left }, 2), (new[] { Key.Q }, 4), (new[] { Key.Down }, 3), (new[] { Key.LeftShift, Key.Up }, 5),
            (new[] { Key.LeftShift, Key.Right }, 4), (new[] { Key.Z }, 2), (new[] { Key.LeftShift, Key.Q }, 2), (new[] { Key.E }, 6), (new[] { Key.Up }, 4),
        };
        foreach (var (keys, seconds) in moves)
        {
            foreach (var k in keys) g.Runtime.Input.SetKey(k, true);
            for (int i = 0; i < seconds * 60; i++)
            {
                g.Frame();
                farthest = MathF.Max(farthest, Vector3.Distance(photo.Camera.Position, truck.Position + Vector3.UnitY * 1.4f));
                Assert.Equal(at, truck.Position);
                Assert.Equal(facing, truck.Rotation);
                Assert.True(photo.Active);
            }
            foreach (var k in keys) g.Runtime.Input.SetKey(k, false);
        }
        Assert.InRange(farthest, PhotoMode.Radius - 0.5f, PhotoMode.Radius + 1e-3f);
        var lens = photo.Camera.GetComponent<Camera>()!;
        Assert.InRange(lens.fieldOfView, PhotoMode.MinFov, PhotoMode.MaxFov);

        // Esc goes back to the pause panel, not on with the level.
        g.Runtime.Input.SetKey(Key.Escape, true);
        g.Frame();
        g.Runtime.Input.SetKey(Key.Escape, false);
        g.Frame();
        Assert.False(photo.Active);
        Assert.True(g.Manager().pause_p.ActiveSelf);
        Assert.NotSame(lens, g.Runtime.Rendering.RenderingCamera);
        Assert.Equal(at, truck.Position);
    }
}
