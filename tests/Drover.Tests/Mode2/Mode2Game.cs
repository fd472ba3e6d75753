using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Motion;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode2;

/// <summary>
/// A booted game opened on a mode-two level, with the clock read from the moment the set-up ran. The tests reach the
/// scene only through <see cref="GameManager2"/>'s fields and volumes of their own, so any scene shaped like
/// "Gameplay2" serves. Frames last 1/64 s, so that every wait and scheduled call of the scene falls due exactly on
/// a frame and "just before" and "at" a time are single frames.
/// </summary>
sealed class Mode2Game
{
    /// <summary>The scene the tests open: the game's own, so its content is held to the scripts; the minimal fixture has the same shape.</summary>
    public static string SceneName = "Gameplay2";

    public const double FrameSeconds = 1.0 / 64;

    /// <summary>Load children the scripts reach, per vehicle (the vehicles may have other children after them).</summary>
    public static readonly int[] LoadChildren = { 4, 1, 2, 2 };

    public Mode2Game(int levelNo, int memoryMb = 4096, bool online = true, int garage = 0, int coins = -1, bool sceneClips = false)
    {
        Game = SceneFixture.Game(memoryMb, online, boot: false);
        SceneCatalog.Boot(Runtime);
        Frame();
        Runtime.Scenes.Register(new[] { new SceneDefinition(Mode2Fixture.Name, Mode2Fixture.Build) });
        if (coins >= 0) Game.Prefs.SetInt("TotalCash", coins);
        LevelSelection2.LevelNo = levelNo;
        // The garage's choice, which mode two must not read.
        Vehicalselection._index = garage;
        // The set-up runs as the scene loads, before that frame's clock advances.
        Runtime.Scenes.Loaded += _ => SetUpClock = Runtime.Time.Clock;
        Runtime.Scenes.LoadScene(SceneName);
        Frame();
        // Every sound then plays until a script stops it, so that "playing" tells started from stopped whatever the
        // clip; unless the test listens to the scene's own clips.
        if (!sceneClips) foreach (var sound in Manager.allsounds) sound.loop = true;
    }

    public TestGame Game { get; }
    public Runtime Runtime => Game.Runtime;

    /// <summary>The clock when the scene's set-up last ran (a restart moves it).</summary>
    public double SetUpClock { get; private set; }

    public GameManager2 Manager => Game.Script<GameManager2>();
    public FollowCamera Follow => Manager.rcc_cam.GetComponent<FollowCamera>()!;
    public Camera Lens => Follow.Lens;

    /// <summary>The one vehicle shown.</summary>
    public GameObject Vehicle => Manager.Players.Single(p => p.ActiveSelf);
    public Rigidbody Body => Vehicle.GetComponent<Rigidbody>()!;

    public int Pending(string operation) => Runtime.Scheduler.PendingCallsOf(Manager).Count(op => op == operation);

    public void Frame() => Runtime.Frame(FrameSeconds);

    public void Run(double seconds)
    {
        for (int i = (int)Math.Round(seconds / FrameSeconds); i > 0; i--) Frame();
    }

    /// <summary>Runs frames up to the one whose clock reads that time.</summary>
    public void RunToClock(double clock)
    {
        while (Runtime.Time.Clock < clock) Frame();
        Assert.Equal(clock, Runtime.Time.Clock);
    }

    /// <summary>Runs frames up to the last one before that time.</summary>
    public void JustBefore(double clock) => RunToClock(clock - FrameSeconds);

    /// <summary>The last frame before t seconds after the set-up.</summary>
    public void Before(double t) => JustBefore(SetUpClock + t);

    /// <summary>The frame at t seconds after the set-up.</summary>
    public void At(double t) => RunToClock(SetUpClock + t);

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
            Frame();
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
        for (int i = 0; i < 4 && Runtime.Triggers.IsInside(Body, trigger); i++) Frame();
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

    /// <summary>Every element <see cref="IsOn"/> names in the scene, with its state now.</summary>
    public Dictionary<string, bool> Snapshot()
    {
        var gm = Manager;
        var names = new List<string> { "ui", "rcc_cam", "panelanim" };
        foreach (var f in typeof(GameManager2).GetFields())
        {
            if (f.GetValue(gm) is GameObject[] array)
                for (int i = 0; i < array.Length; i++)
                {
                    names.Add($"{f.Name}{i}");
                    if (f.Name == nameof(GameManager2.Players))
                        for (int k = 0; k < LoadChildren[i]; k++) names.Add($"{f.Name}{i}/{k}");
                }
        }
        for (int i = 0; i < gm.allsounds.Length; i++) names.Add($"allsounds{i}");
        return names.ToDictionary(n => n, IsOn);
    }

    /// <summary>Fails with the elements that differ from the expected states.</summary>
    public static void AssertStates(IReadOnlyDictionary<string, bool> expected, IReadOnlyDictionary<string, bool> actual, string when)
    {
        var differ = expected.Keys.Union(actual.Keys)
            .Where(k => !expected.TryGetValue(k, out var e) || !actual.TryGetValue(k, out var a) || e != a)
            .Select(k => $"{k} {(actual.TryGetValue(k, out var a) ? (a ? "on" : "off") : "missing")}");
        Assert.True(!differ.Any(), $"{when}: {string.Join(", ", differ)}");
    }

    /// <summary>The camera that renders while a fixed-camera object is shown.</summary>
    public static Camera? CameraOf(GameObject fixedCamera) => fixedCamera.GetComponentInChildren<Camera>(includeInactive: true);

    public static void AssertPlaced(GameObject vehicle, GameObject start)
    {
        // Physics may have settled it a little since.
        Assert.True(Vector3.Distance(start.Position, vehicle.Position) < 0.5f, $"{vehicle.Name} at {vehicle.Position}, start {start.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(start.Rotation, vehicle.Rotation)) > 0.99f, $"{vehicle.Name} turned {vehicle.Rotation}, start {start.Rotation}");
    }
}
