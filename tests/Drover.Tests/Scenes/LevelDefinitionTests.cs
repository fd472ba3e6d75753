using System.Numerics;
using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Scenes;

/// <summary>A level is one definition: an eleventh one, written only as a definition (its opening and stop point too), is chosen, played and ended like the others.</summary>
public sealed class LevelDefinitionTests
{
    const string Mission = "Bring the test goats to the test barn.";

    /// <summary>A plain level: a road, a barn at its end with the finish in front of it, and goats beside the road.</summary>
    static void Plain(LevelKit k, Func<GameObject> start, Action<float> finish)
    {
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 40);
        start();
        k.W.Herd(k.Root, "TestGoats", WorldModels.Goat, k.At(80, 14), 4, 3f, 7);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        finish(end - 30);
    }

    static Course Road(Vector3 origin) => new(origin, 9f, new Vector2(0, -30), new Vector2(0, 120), new Vector2(30, 260));

    // How long each level's own shots hold, and where along the road its stop point lies.
    const float OpeningSeconds = 6, StopSeconds = 4, StopAt = 150;

    // Mode one's: a shot of the goats before the card; at its stop point the goats walk to the truck, then ride on it to the barn.
    static readonly LevelSlot GoatsShot = Mode1Slots.Level_cams(5), GoatsComing = Mode1Slots.extraob(19), GoatsLoaded = Mode1Slots.extraob(20),
        ToStop = Mode1Slots.direction_arrow(16), ToBarn = Mode1Slots.direction_arrow(17), Barn = Mode1Slots.destinationpoints(7);

    static readonly Mode1Level ModeOneExtra = new(Mission, Road, k =>
    {
        Plain(k, () => k.C.startpos[k.Level], s => k.Arrow(ToBarn, k.W.FinishLine(k.Root, k.Course, s)));
        k.C.Level_cams[GoatsShot] = k.Camera("Level_cams5", k.At(60, -6, 5), k.At(80, 14, 1));
        k.Arrow(ToStop, k.Across("stoppoint11", StopAt));
        k.C.extraob[GoatsComing] = k.Walkers("extraob19", WorldModels.Goat, 3, k.At(StopAt, 14), k.At(StopAt, 4));
        k.C.extraob[GoatsLoaded] = k.Cargo("extraob20", WorldModels.Goat, 3, 0.8f);
        k.Destination(Barn, k.Course.Length - 26);
    }, new Mode1Play(m =>
    {
        m.rcc_cam.SetActive(false);
        m[GoatsShot].SetActive(true);
        m.StartSequence(ModeOneOpening(m));
    }, new Dictionary<string, Action<Player, GameObject>>
    {
        ["stoppoint11"] = (p, volume) =>
        {
            p.Stop(volume);
            p.StartSequence(GoatsWalkUp(p));
        },
    }));

    static IEnumerator<Wait> ModeOneOpening(GameManager m)
    {
        yield return Wait.Seconds(OpeningSeconds);
        m[GoatsShot].SetActive(false);
        m.rcc_cam.SetActive(true);
        m.Card.SetActive(true);
        m[ToStop].SetActive(true);
    }

    static IEnumerator<Wait> GoatsWalkUp(Player p)
    {
        var m = p.manager;
        m.rcc_cam.SetActive(false);
        m[GoatsShot].SetActive(true);
        m[GoatsComing].SetActive(true);
        yield return Wait.Seconds(StopSeconds);
        m[GoatsShot].SetActive(false);
        m[GoatsComing].SetActive(false);
        m[GoatsLoaded].SetActive(true);
        p.HandBack(ToStop, ToBarn, Barn);
    }

    // Mode two's: the truck at the start under a shot of its own; halfway, a look at the goats from a lookout, driving on.
    static readonly LevelSlot StartShot = Mode2Slots.Level_cams(10), LookoutShot = Mode2Slots.Level_cams(11), LookoutGoats = Mode2Slots.extraob(2);

    // Vehicle 1 carries level 2's flock in its first load child; this level brings a second.
    static readonly Mode2Level ModeTwoExtra = new(Mission, new LevelStart(1, 9.5f, 3, 1), new Mode2Load("Goat", 3, 0.8f), Road, k =>
    {
        Plain(k, () => k.Start(), s => k.FinishAt(s));
        k.LevelCam(StartShot, k.At(LevelKit.StartS + 30, -6, 5), k.At(LevelKit.StartS, 0, 1));
        k.LevelCam(LookoutShot, k.At(StopAt + 20, -8, 6), k.At(StopAt, 12, 1));
        k.C.extraob.Fill(LookoutGoats, k.W.Herd(k.Root, "extraob2", WorldModels.Goat, k.At(StopAt, 12), 4, 3f, 8, shown: false));
        k.W.Trigger(k.Root, "lookout11", k.At(StopAt, 0, 1.5f), new Vector3(k.Course.Width + 2, 3, 4), k.YawAt(StopAt));
    }, new Mode2Play(m =>
    {
        m.ShowVehicle();
        m.OpeningShot(StartShot, null);
        m.StartSequence(ModeTwoOpening(m));
    }, new Dictionary<string, Action<Player2, GameObject>>
    {
        ["lookout11"] = (p, volume) =>
        {
            // Once only: the volume goes out with the look.
            volume.SetActive(false);
            p.manager.rcc_cam.SetActive(false);
            p.manager[LookoutShot].SetActive(true);
            p.manager[LookoutGoats].SetActive(true);
            p.StartSequence(Lookout(p.manager));
        },
    }));

    static IEnumerator<Wait> ModeTwoOpening(GameManager2 m)
    {
        yield return Wait.Seconds(OpeningSeconds);
        m[StartShot].SetActive(false);
        m.HandBack();
    }

    static IEnumerator<Wait> Lookout(GameManager2 m)
    {
        yield return Wait.Seconds(StopSeconds);
        m[LookoutShot].SetActive(false);
        m[LookoutGoats].SetActive(false);
        m.rcc_cam.SetActive(true);
    }

    static TestGame Game() => new(scenes: SceneCatalog.With(Mode1Levels.All.Append(ModeOneExtra).ToArray(), Mode2LevelList.All.Append(ModeTwoExtra).ToArray()));

    static Camera? Rendering(TestGame g) => g.Runtime.Rendering.RenderingCamera;

    static Camera ShotOf(GameObject fixedCamera) => fixedCamera.GetComponentInChildren<Camera>(includeInactive: true)!;

    static void EnterVolume(TestGame g, GameObject truck, string tag)
    {
        var volume = g.Runtime.Triggers.Colliders.First(c => c.isTrigger && c.IsLive && c.gameObject.Tag == tag);
        truck.Position = volume.WorldBox().Center;
        g.Run(0.1);
    }

    [Theory]
    [InlineData("Level", "Gameplay", "Level", "stoppoint11")]
    [InlineData("Level2", "Gameplay2", "Level2", "lookout11")]
    public void An_eleventh_level_has_its_tile_opens_on_its_own_shot_runs_its_own_stop_and_ends_with_its_own_mark(string selection, string gameplay, string markPrefix, string ownTag)
    {
        var g = Game();
        // Ending the tenth level opens the eleventh.
        g.Prefs.SetInt(markPrefix + "9", 1);
        g.Load(selection);
        var screen = g.Script<LevelSelectionScreen>();
        Assert.Equal(10, screen.LevelButton.Length);
        Assert.False(screen.LevelButton[9].GetChild(0).ActiveSelf);
        Assert.True(screen.LevelButton[8].GetChild(0).ActiveSelf);
        // Eleven tiles keep to two rows, inside the canvas, clear of the hint under them.
        var tiles = Enumerable.Range(0, 11).Select(k => LevelScenes.TilePosition(k, 11)).ToList();
        Assert.Equal(2, tiles.Select(t => t.Y).Distinct().Count());
        Assert.All(tiles, t => Assert.InRange(t.X, -640 + 70, 640 - 70));

        g.Press(nameof(LevelSelectionScreen.SelectLevel), 10);
        g.Run(LevelSelectionScreen.LoadingSeconds + 0.5);
        Assert.Equal(gameplay, g.SceneName);

        bool one = gameplay == "Gameplay";
        var (levels, cards, players, startpos, cams, follow) = one
            ? (g.Script<GameManager>().levels, g.Script<GameManager>().instructionpanel, g.Script<GameManager>().Players, g.Script<GameManager>().startpos, g.Script<GameManager>().Level_cams, g.Script<GameManager>().rcc_cam)
            : (g.Script<GameManager2>().levels, g.Script<GameManager2>().instructionpanel, g.Script<GameManager2>().Players, g.Script<GameManager2>().startpos, g.Script<GameManager2>().Level_cams, g.Script<GameManager2>().rcc_cam);
        Assert.Equal(11, levels.Length);
        Assert.True(levels[10].ActiveSelf);
        Assert.All(levels.Take(10), l => Assert.False(l.ActiveSelf));

        // Its own opening holds its shot; the mission card waits for the shot's end.
        var openingShot = cams[(one ? GoatsShot : StartShot).Index];
        Assert.Same(ShotOf(openingShot), Rendering(g));
        Assert.False(cards[10].ActiveSelf);
        g.Run(OpeningSeconds - 1);
        Assert.Same(ShotOf(openingShot), Rendering(g));
        g.Run(1);
        Assert.False(openingShot.ActiveSelf);
        Assert.True(follow.ActiveSelf);
        Assert.True(cards[10].ActiveSelf);
        var texts = new List<Text>();
        cards[10].GetComponentsInChildren(texts, includeInactive: true);
        Assert.Contains(texts, t => t.text == Mission);
        var truck = players.Single(p => p.ActiveSelf);
        Assert.True(Vector3.Distance(truck.Position, startpos[10].Position) < 0.5f);
        if (one) Assert.True(g.Script<GameManager>().direction_arrow[ToStop.Index].ActiveSelf);
        else
        {
            Assert.Same(players[1], truck);
            Assert.Equal("Load1_Goat", truck.GetChild(1).Name);
            Assert.True(truck.GetChild(1).ActiveSelf);
        }

        // Its own stop point: its shot of the goats holds, then the drive goes on.
        EnterVolume(g, truck, ownTag);
        var stopShot = cams[(one ? GoatsShot : LookoutShot).Index];
        Assert.Same(ShotOf(stopShot), Rendering(g));
        Assert.False(follow.ActiveSelf);
        g.Run(StopSeconds - 0.3);
        Assert.Same(ShotOf(stopShot), Rendering(g));
        g.Run(0.3);
        Assert.False(stopShot.ActiveSelf);
        Assert.True(follow.ActiveSelf);
        if (one)
        {
            var gm = g.Script<GameManager>();
            Assert.True(gm.ui.ActiveSelf);
            Assert.Equal(Player.DriveDrag, truck.GetComponent<Rigidbody>()!.drag, 3);
            Assert.False(gm.extraob[GoatsComing.Index].ActiveSelf);
            Assert.True(gm.extraob[GoatsLoaded.Index].ActiveSelf);
            Assert.False(gm.direction_arrow[ToStop.Index].ActiveSelf);
            Assert.True(gm.direction_arrow[ToBarn.Index].ActiveSelf);
            Assert.True(gm.destinationpoints[Barn.Index].ActiveSelf);
        }
        else Assert.False(g.Script<GameManager2>().extraob[LookoutGoats.Index].ActiveSelf);

        // The finish of the new level ends it and stores its mark under the mode's numbering.
        EnterVolume(g, truck, "complete");
        g.Run(5);
        Assert.Equal(1, g.Prefs.GetInt(markPrefix + "10"));
    }

    [Theory]
    [InlineData(0, 2, "two levels load vehicle 0's child 2")]
    [InlineData(1, 3, "vehicle 1's load children skip 1")]
    public void A_level_s_load_takes_a_child_of_its_own_next_to_the_others(int vehicle, int child, string error)
    {
        var clash = new Mode2Level(Mission, new LevelStart(vehicle, 9.5f, 3, child), new Mode2Load("Goat", 3, 0.8f), Road, _ => { });
        var e = Assert.Throws<InvalidOperationException>(() => Mode2Levels.Loads(Mode2LevelList.All.Append(clash).ToArray()));
        Assert.Equal(error, e.Message);
        Assert.Equal(9, Mode2Levels.Loads(Mode2LevelList.All).Length);
    }
}
