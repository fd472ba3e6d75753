using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Selection;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode1;

/// <summary>Opens the mode-one scene on a level and reaches into it the way the scene is laid out.</summary>
static class GameplayKit
{
    /// <summary>A game on the "Gameplay" scene, opened on a level (LevelNo) with a garage truck.</summary>
    public static TestGame Open(int levelNo, int memoryMb = 4096, int truck = 0, bool online = true, int coins = -1, Drover.Game.Scenes.LevelCache? levels = null)
    {
        var g = new TestGame(memoryMb, online, levels: levels);
        if (coins >= 0) g.Prefs.SetInt("TotalCash", coins);
        LevelSelection.LevelNo = levelNo;
        Vehicalselection._index = truck;
        g.Load("Gameplay");
        return g;
    }

    public static GameManager Manager(this TestGame g) => g.Script<GameManager>();

    public static Camera Lens(this TestGame g) => g.Manager().rcc_cam.GetComponent<FollowCamera>()!.Lens;

    public static GameObject Truck(this TestGame g) => g.Manager().Players[Vehicalselection._index];

    public static Rigidbody Body(this TestGame g) => g.Truck().GetComponent<Rigidbody>()!;

    /// <summary>The shown trigger volume with that tag nearest the truck.</summary>
    public static Collider Volume(this TestGame g, string tag)
    {
        var truck = g.Truck().Position;
        return g.Runtime.Triggers.Colliders
            .Where(c => c.isTrigger && c.IsLive && c.gameObject.Tag == tag)
            .OrderBy(c => Vector3.DistanceSquared(c.WorldBox().Center, truck))
            .First();
    }

    /// <summary>Puts the truck inside the volume and runs a frame, so the next physics step reports the contact.</summary>
    public static void Enter(this TestGame g, Collider volume)
    {
        var truck = g.Truck();
        var own = truck.GetComponent<Collider>()!.WorldBox().Center;
        truck.Position += volume.WorldBox().Center - own;
        g.Frame();
    }

    public static void Enter(this TestGame g, string tag) => g.Enter(g.Volume(tag));

    /// <summary>Takes the truck well clear of the volume and runs a frame.</summary>
    public static void Leave(this TestGame g, Collider volume)
    {
        var truck = g.Truck();
        truck.Position += volume.WorldBox().AxisX * 40f;
        g.Frame();
    }

    /// <summary>A trigger volume of our own around the truck, for tags the level does not place; the next frame reports it.</summary>
    public static GameObject VolumeAtTruck(this TestGame g, string tag)
    {
        var v = g.Runtime.CreateObject($"Test_{tag}");
        v.Tag = tag;
        v.Position = g.Truck().GetComponent<Collider>()!.WorldBox().Center;
        var c = v.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(6, 6, 6);
        return v;
    }

    public static int PendingCalls(this TestGame g, string operation) =>
        g.Runtime.Scheduler.PendingCallsOf(g.Manager()).Count(op => op == operation);
}
