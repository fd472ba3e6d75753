using System.Numerics;
using System.Runtime.CompilerServices;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Game.Gameplay;

/// <summary>
/// A small pointer on the driving screen that turns towards the next check point still standing ahead on the
/// road (then the finish) and says how far it is, so the player keeps to the course. Hidden while a shot holds.
/// </summary>
public sealed class CoursePointer : Behaviour
{
    public GameObject rcc_cam = null!;
    /// <summary>The pointer's plate, shown while there is somewhere to point at.</summary>
    public GameObject pointer = null!;
    public Image arrow = null!;
    public Text distance = null!;

    /// <summary>The road of the level being played.</summary>
    internal Func<Course?> course = static () => null;

    static readonly string[] checkTags = { "checkpoint", "addcheckpoint" };
    static readonly string[] finishTags = { "complete", "complete3", "complete4", "complete5" };

    // Check points stand still: how far along the road each lies is worked out when they are gathered.
    // Room for a level's check points, gathered again as they go while driving.
    readonly List<(Collider volume, float along)> checks = new(64);
    readonly List<Collider> finishes = new(8);
    int seenActivity = -1;
    Course? gatheredFor;

    /// <summary>What the pointer points at now (null: hidden).</summary>
    public Collider? Target { get; private set; }

    /// <summary>Horizontal metres from the truck to the target.</summary>
    public float Metres { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void LateUpdate()
    {
        var truck = VehicleWorld.Of(Runtime).Shown;
        var road = course();
        Target = null;
        if (truck is not null && road is not null && rcc_cam.ActiveInHierarchy)
        {
            if (Runtime.ActivityVersion != seenActivity || road != gatheredFor) Gather(road);
            var at = truck.gameObject.Position;
            float s = road.Nearest(at, out _);
            Target = Next(road, s);
            if (Target is not null)
            {
                var to = Target.WorldBox().Center - at;
                to.Y = 0;
                Metres = to.Length();
                var look = rcc_cam.GetChild(0).GetChild(0).Forward;
                float yawLook = MathF.Atan2(look.X, look.Z), yawTo = MathF.Atan2(to.X, to.Z);
                float turn = (yawTo - yawLook) * MathUtil.Rad2Deg;
                while (turn > 180) turn -= 360;
                while (turn < -180) turn += 360;
                arrow.rotation = turn;
                distance.SetNumber((int)MathF.Round(Metres));
            }
        }
        bool show = Target is not null;
        if (pointer.ActiveSelf != show) pointer.SetActive(show);
    }

    /// <summary>The check point still standing nearest ahead of a distance along the road, else the finish.</summary>
    Collider? Next(Course road, float s)
    {
        Collider? best = null;
        float bestS = float.MaxValue;
        foreach (var (c, cs) in checks)
        {
            if (!c.IsLive) continue;
            if (cs >= s - 3f && cs < bestS) { best = c; bestS = cs; }
        }
        if (best is not null) return best;
        foreach (var c in finishes) if (c.IsLive) return c;
        return null;
    }

    void Gather(Course road)
    {
        seenActivity = Runtime.ActivityVersion;
        gatheredFor = road;
        checks.Clear();
        finishes.Clear();
        var all = Runtime.Triggers.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isTrigger) continue;
            var tag = c.gameObject.Tag;
            if (Array.IndexOf(checkTags, tag) >= 0) checks.Add((c, road.Nearest(c.WorldBox().Center, out _)));
            else if (Array.IndexOf(finishTags, tag) >= 0) finishes.Add(c);
        }
    }
}
