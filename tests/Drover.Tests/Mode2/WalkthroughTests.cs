using Drover.Engine;

namespace Drover.Tests.Mode2;

/// <summary>Every finished mode-two level can be played through: the opening, the road with its check points, the delivery and the complete panel.</summary>
public sealed class WalkthroughTests
{
    /// <summary>LevelNo, the close-up camera of its delivery (none: -1), the vehicle and the load child it carries.</summary>
    public static TheoryData<int, int, int, int> Levels => new()
    {
        { 0, -1, 0, 0 },
        { 1, -1, 1, 0 },
        { 2, 5, 2, 0 },
        { 3, 7, 3, 0 },
        { 4, 9, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void An_autopilot_drives_from_the_driving_start_through_every_check_point_to_the_finish(int levelNo, int closeUp, int vehicle, int load)
    {
        var run = new Autopilot(levelNo);
        var gm = run.Manager;
        run.WaitOutOpening();
        Assert.Same(gm.Players[vehicle], run.Vehicle);
        var carried = gm.Players[vehicle].GetChild(load);
        Assert.True(carried.ActiveSelf, "the load rides on the truck from the driving start");
        var checkPoints = Volumes(gm.checkpoints[levelNo]);
        Assert.True(checkPoints.Count >= 3);

        bool sawCloseUp = false, loadHiddenInCloseUp = false;
        float worstOffRoad = 0;
        bool done = run.DriveUntil(() => gm.completepanel.ActiveSelf || gm.fail_p.ActiveSelf, 200, () =>
        {
            if (gm.completepanel.ActiveSelf) return;
            worstOffRoad = MathF.Max(worstOffRoad, run.OffRoad);
            if (closeUp >= 0 && gm.Level_cams[closeUp].ActiveSelf && !gm.rcc_cam.ActiveSelf)
            {
                sawCloseUp = true;
                loadHiddenInCloseUp |= !carried.ActiveSelf;
            }
        });
        var truck = run.Vehicle!;
        Assert.True(done, $"level {levelNo + 1}: stuck at {truck.Position}, {run.Along:F0} m of {run.Road.Length:F0} m after {run.Seconds:F0} s");
        Assert.False(gm.fail_p.ActiveSelf, $"level {levelNo + 1}: failed at {truck.Position}, {run.Along:F0} m along");
        Assert.True(gm.completepanel.ActiveSelf);
        Assert.All(checkPoints, c => Assert.True(c.gameObject.IsDestroyed, $"check point '{c.gameObject.Parent?.Name}' was never passed"));
        Assert.True(worstOffRoad < 6f, $"the truck left the road by {worstOffRoad:F1} m");
        Assert.True(truck.Up.Y > 0.9f, "the truck stayed on its wheels");
        if (closeUp >= 0)
        {
            Assert.True(sawCloseUp, "the delivery close-up was shown");
            Assert.True(loadHiddenInCloseUp, "the close-up takes the load off the truck");
            // The animals step down into their pen.
            var arrivals = gm.levels[levelNo].Find($"Arrivals_{(levelNo == 2 ? "complete3" : levelNo == 3 ? "complete4" : "complete5")}");
            Assert.NotNull(arrivals);
            Assert.True(arrivals!.ActiveSelf, "the delivered animals are shown arriving");
        }
        else Assert.True(carried.ActiveSelf);
    }

    static List<Collider> Volumes(GameObject root)
    {
        var list = new List<Collider>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list.Where(c => c.isTrigger).ToList();
    }
}
