using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Selection;
using Drover.Platform.Motion;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode2;

/// <summary>
/// A booted game opened on a mode-two level, with the clock read from the moment the set-up ran. The tests reach the
/// scene only through <see cref="GameManager2"/>'s fields and volumes of their own, so any scene shaped like
/// "Gameplay2" serves.
/// </summary>
sealed class Mode2Game
{
    /// <summary>The scene the tests open: the fixture, or any registered scene shaped like it.</summary>
    public static string SceneName = Mode2Fixture.Name;

    public Mode2Game(int levelNo, int memoryMb = 4096, bool online = true, int garage = 0, int coins = -1)
    {
        Game = SceneFixture.Game(memoryMb, online);
        if (Game.Runtime.Scenes.IndexOf(Mode2Fixture.Name) < 0)
            Game.Runtime.Scenes.Register(new[] { new SceneDefinition(Mode2Fixture.Name, Mode2Fixture.Build) });
        if (coins >= 0) Game.Prefs.SetInt("TotalCash", coins);
        LevelSelection2.LevelNo = levelNo;
        // The garage's choice, which mode two must not read.
        Vehicalselection._index = garage;
        // The set-up runs as the scene loads, before that frame's clock advances.
        Game.Runtime.Scenes.Loaded += _ => SetUpClock = Game.Runtime.Time.Clock;
        Game.Load(SceneName);
    }

    public TestGame Game { get; }
    public Runtime Runtime => Game.Runtime;

    /// <summary>The clock when the scene's set-up last ran (a restart moves it).</summary>
    public double SetUpClock { get; private set; }

    /// <summary>Seconds since the set-up ran.</summary>
    public double Since => Runtime.Time.Clock - SetUpClock;

    public GameManager2 Manager => Game.Script<GameManager2>();
    public FollowCamera Follow => Manager.rcc_cam.GetComponent<FollowCamera>()!;
    public Camera Lens => Follow.Lens;

    /// <summary>The one vehicle shown.</summary>
    public GameObject Vehicle => Manager.Players.Single(p => p.ActiveSelf);
    public Rigidbody Body => Vehicle.GetComponent<Rigidbody>()!;

    public int Pending(string operation) => Runtime.Scheduler.PendingCallsOf(Manager).Count(op => op == operation);

    public void RunToClock(double clock)
    {
        while (Runtime.Time.Clock < clock) Game.Frame();
    }

    /// <summary>The last frame before t seconds after the set-up.</summary>
    public void Before(double t) => RunToClock(SetUpClock + t - 0.02);

    /// <summary>The first frame at or after t seconds after the set-up.</summary>
    public void At(double t) => RunToClock(SetUpClock + t + 0.001);

    public void Run(double seconds) => Game.Run(seconds);

    /// <summary>A trigger volume with that tag around the vehicle, not yet entered.</summary>
    public GameObject Volume(string tag, bool animator = false)
    {
        var v = Runtime.CreateObject($"Volume_{tag}");
        v.Tag = tag;
        v.Position = Vehicle.GetComponent<Collider>()!.WorldBox().Center;
        var c = v.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(8, 8, 8);
        if (animator) v.AddComponent<Animator>().Enabled = false;
        return v;
    }

    /// <summary>Brings the vehicle into the volume and runs frames until a physics step reports it; returns that frame's clock.</summary>
    public double Enter(GameObject volume)
    {
        var box = Vehicle.GetComponent<Collider>()!;
        Vehicle.Position += volume.GetComponent<Collider>()!.WorldBox().Center - box.WorldBox().Center;
        var trigger = volume.GetComponent<Collider>()!;
        for (int i = 0; i < 4; i++)
        {
            Game.Frame();
            if (volume.IsDestroyed || Runtime.Triggers.IsInside(Body, trigger)) return Runtime.Time.Clock;
        }
        throw new InvalidOperationException($"the vehicle never entered '{volume.Tag}'");
    }

    public double Enter(string tag) => Enter(Volume(tag));

    /// <summary>Takes the vehicle well clear of the volume and runs frames until a physics step has seen it go.</summary>
    public void Leave(GameObject volume)
    {
        Vehicle.Position += new Vector3(60, 0, 0);
        var trigger = volume.GetComponent<Collider>()!;
        for (int i = 0; i < 4 && Runtime.Triggers.IsInside(Body, trigger); i++) Game.Frame();
        Assert.False(Runtime.Triggers.IsInside(Body, trigger));
    }

    /// <summary>
    /// An element by its field name and index: "ui", "rcc_cam", "panelanim", "Level_cams3" (shown), "allsounds5"
    /// (playing), "Players0/1" (child 1 of Players[0] shown).
    /// </summary>
    public bool IsOn(string name)
    {
        var gm = Manager;
        switch (name)
        {
            case "ui": return gm.ui.ActiveSelf;
            case "rcc_cam": return gm.rcc_cam.ActiveSelf;
            case "panelanim": return gm.panelanim.ActiveSelf;
        }
        int slash = name.IndexOf('/');
        var element = slash < 0 ? name : name[..slash];
        int digits = element.Length;
        while (digits > 0 && char.IsDigit(element[digits - 1])) digits--;
        var field = element[..digits];
        int index = int.Parse(element[digits..], System.Globalization.CultureInfo.InvariantCulture);
        if (field == "allsounds") return gm.allsounds[index].isPlaying;
        var o = ((GameObject[])typeof(GameManager2).GetField(field)!.GetValue(gm)!)[index];
        if (slash >= 0) o = o.GetChild(int.Parse(name[(slash + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        return o.ActiveSelf;
    }

    public static void AssertPlaced(GameObject vehicle, GameObject start)
    {
        // Physics may have settled it a little since.
        Assert.True(Vector3.Distance(start.Position, vehicle.Position) < 0.5f, $"{vehicle.Name} at {vehicle.Position}, start {start.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(start.Rotation, vehicle.Rotation)) > 0.99f, $"{vehicle.Name} turned {vehicle.Rotation}, start {start.Rotation}");
    }
}
