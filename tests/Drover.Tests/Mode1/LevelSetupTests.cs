/*
 * Opens the gameplay scene with a chosen level, memory size and truck, and checks what the set-up
 * leaves on screen and how each opening cutscene unfolds. Two tables list elements by field name
 * and index: one is read straight after opening, the other once the cutscenes are over, both
 * through IsOn. The timed tests advance the game clock just short of an event and then just past
 * it, so the figures in them add up from the moment of opening. Level numbers count from 0 here,
 * while test names such as Level_2 count from 1.
 */
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Selection;

namespace Drover.Tests.Mode1;

public sealed class LevelSetupTests
{
    /// <summary>
    /// A null far clip means that no tier sets it, which happens at exactly 2050 and exactly 5000.
    /// Below 2050 the lens gets 70 and the close scenery is hidden; 2051, 4999 and 5001 get 90. The
    /// cases sit on both sides of each limit, so swapping a strict comparison for an inclusive one
    /// breaks a row.
    /// </summary>
    [Theory]
    [InlineData(2049, 70f, false)]
    [InlineData(2050, null, true)]
    [InlineData(2051, 90f, true)]
    [InlineData(4999, 90f, true)]
    [InlineData(5000, null, true)]
    [InlineData(5001, 90f, true)]
    public void Memory_tier_sets_the_lens_far_clip_and_the_close_scenery(int memoryMb, float? far, bool closeShown)
    {
        var g = GameplayKit.Open(0, memoryMb);
        var gm = g.Manager();

        if (far is { } f) Assert.Equal(f, g.Lens().farClipPlane);
        else
        {
            // No tier applies: the lens keeps the scene's own value.
            var reference = GameplayKit.Open(0, 2050);
            // In the 2050 row this compares two equal openings and proves little by itself; the
            // two checks that follow show that neither tier value was written.
            Assert.Equal(reference.Lens().farClipPlane, g.Lens().farClipPlane);
            Assert.NotEqual(70f, g.Lens().farClipPlane);
            Assert.NotEqual(90f, g.Lens().farClipPlane);
        }
        Assert.Equal(closeShown, gm.closeobjects[0].ActiveSelf);
        Assert.Equal(closeShown, gm.closeobjects[1].ActiveSelf);
    }

    [Fact]
    public void Set_up_resets_the_global_settings()
    {
        // Built by hand instead of through GameplayKit.Open, because the globals must hold wrong
        // values before the scene loads. Each value differs from the one expected afterwards, so
        // an assertion passes only if loading really wrote it.
        var g = new TestGame();
        g.Runtime.Time.timeScale = 0;
        g.Runtime.Audio.Volume = 0;
        g.Runtime.App.targetFrameRate = 30;
        g.Runtime.App.NeverSleep = false;
        g.Load("Gameplay");

        Assert.Equal(1f, g.Runtime.Time.timeScale);
        Assert.Equal(1f, g.Runtime.Audio.Volume);
        Assert.Equal(0, g.Runtime.App.targetFrameRate);
        Assert.True(g.Runtime.App.NeverSleep);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    [InlineData(9, 2)]
    public void Only_the_chosen_level_and_truck_are_shown_with_the_truck_on_the_start_point(int levelNo, int truck)
    {
        var g = GameplayKit.Open(levelNo, truck: truck);
        var gm = g.Manager();

        // Every index is compared, so a second level or truck left on fails as surely as a missing
        // one.
        for (int i = 0; i < gm.levels.Length; i++) Assert.Equal(i == levelNo, gm.levels[i].ActiveSelf);
        for (int i = 0; i < gm.Players.Length; i++) Assert.Equal(i == truck, gm.Players[i].ActiveSelf);
        var start = gm.startpos[levelNo];
        var placed = gm.Players[truck];
        // One frame of physics may have settled it a little.
        Assert.True(System.Numerics.Vector3.Distance(start.Position, placed.Position) < 0.5f, $"{placed.Position} vs {start.Position}");
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 is a match. The limit of 0.99 allows about 16 degrees between the two.
        Assert.True(System.Numerics.Quaternion.Dot(start.Rotation, placed.Rotation) is > 0.99f or < -0.99f);
    }

    /// <summary>
    /// State straight after opening, with no time run. Level 1 appears twice because memory decides
    /// its opening: at 2050 the drive begins at once with the follow camera, at 2051 the cutscene
    /// plays and the drive's objects stay hidden. Levels 0 and 9 have no cutscene, so they show
    /// their panel and arrow immediately.
    /// </summary>
    public static TheoryData<int, int, string[], string[]> Openings => new()
    {
        // LevelNo, memory, shown, hidden
        { 0, 4096, new[] { "instructionpanel0", "direction_arrow0", "rcc_cam" }, new[] { "cutscenes0" } },
        { 1, 2050, new[] { "extraob1", "instructionpanel1", "direction_arrow1", "population0", "rcc_cam" }, new[] { "cutscenes0" } },
        { 1, 2051, new[] { "cutscenes0" }, new[] { "rcc_cam", "extraob1", "instructionpanel1", "direction_arrow1", "population0" } },
        { 2, 4096, new[] { "cutscenes1" }, new[] { "rcc_cam", "instructionpanel2" } },
        { 3, 4096, new[] { "cutscenes2", "helicopter" }, new[] { "rcc_cam" } },
        { 4, 4096, new[] { "cutscenes4", "allsounds2" }, new[] { "rcc_cam" } },
        { 5, 4096, new[] { "cutscenes7", "allsounds0", "allsounds1" }, new[] { "rcc_cam" } },
        { 6, 4096, new[] { "cutscenes9" }, new[] { "rcc_cam" } },
        { 7, 4096, new[] { "cutscenes10" }, new[] { "rcc_cam" } },
        { 8, 4096, new[] { "extraob15", "cutscenes12" }, new[] { "rcc_cam" } },
        { 9, 4096, new[] { "instructionpanel9", "direction_arrow14", "rcc_cam" }, new[] { "cutscenes12" } },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Opening_table(int levelNo, int memoryMb, string[] shown, string[] hidden)
    {
        var g = GameplayKit.Open(levelNo, memoryMb);
        var gm = g.Manager();
        foreach (var name in shown) Assert.True(IsOn(gm, name), $"{name} should be shown");
        foreach (var name in hidden) Assert.False(IsOn(gm, name), $"{name} should be hidden");
    }

    /// <summary>An element named like its field and index: shown for objects, playing for sounds.</summary>
    internal static bool IsOn(GameManager gm, string name)
    {
        // These two fields are single objects without an index, so they must be answered before
        // the digits are parsed; int.Parse would throw on the empty rest of the name.
        if (name == "rcc_cam") return gm.rcc_cam.ActiveSelf;
        if (name == "helicopter") return gm.helicopter.isPlaying;
        // Walks back over the trailing digits: "direction_arrow14" stops after the w, giving the
        // field "direction_arrow" and the index 14. A name without digits at its end would make
        // the parse throw.
        int digits = name.Length;
        while (digits > 0 && char.IsDigit(name[digits - 1])) digits--;
        var field = name[..digits];
        int index = int.Parse(name[digits..], System.Globalization.CultureInfo.InvariantCulture);
        // Sounds are asked whether they play, and their array is not a GameObject array, so they
        // have to branch off before the cast.
        if (field == "allsounds") return gm.allsounds[index].isPlaying;
        var array = (GameObject[])typeof(GameManager).GetField(field)!.GetValue(gm)!;
        return array[index].ActiveSelf;
    }

    /// <summary>
    /// Seconds from opening to the moment the follow camera returns. Each row is probed 0.2 before
    /// and 0.2 after: level 3 with 9 seconds is still on its cutscene at 8.8, behind the black
    /// panel, and driving at 9.2. A change to a cutscene's length has to be matched here, and in
    /// other tests that wait a cutscene out.
    /// </summary>
    [Theory]
    [InlineData(1, 37f)]
    [InlineData(2, 16f)]
    [InlineData(3, 9f)]
    [InlineData(4, 17f)]
    [InlineData(5, 5f)]
    [InlineData(6, 16f)]
    [InlineData(7, 16f)]
    [InlineData(8, 16f)]
    public void The_cutscene_hands_the_follow_camera_back_on_time(int levelNo, float seconds)
    {
        // 4096 is above the 2050 limit under which level 1 skips its cutscene and would have
        // nothing to hand back.
        var g = GameplayKit.Open(levelNo, 4096);
        var gm = g.Manager();
        g.Run(seconds - 0.2);
        Assert.False(gm.rcc_cam.ActiveSelf);
        Assert.True(gm.black_p.ActiveSelf, "the last second fades through black");
        g.Run(0.4);
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.False(gm.black_p.ActiveSelf);
    }

    /// <summary>
    /// Both lists are read once driving has begun. For allsounds and helicopter, hidden means no
    /// longer playing. In level 3 cutscenes3 belongs to the shown side: it stays on during the
    /// drive, which works because it carries no camera.
    /// </summary>
    public static TheoryData<int, string[], string[]> HandBacks => new()
    {
        { 1, new[] { "extraob1", "instructionpanel1", "direction_arrow1", "population0" }, new[] { "cutscenes0", "Level_cams0", "extraob0", "allsounds4" } },
        { 2, new[] { "instructionpanel2", "direction_arrow2", "population1" }, new[] { "cutscenes1" } },
        { 3, new[] { "cutscenes3", "instructionpanel3", "direction_arrow4", "population2" }, new[] { "cutscenes2", "helicopter" } },
        { 4, new[] { "extraob7", "instructionpanel4", "direction_arrow4", "pickpoints2" }, new[] { "cutscenes4", "cutscenes5", "allsounds2" } },
        { 5, new[] { "extraob8", "instructionpanel5", "direction_arrow4", "pickpoints2" }, new[] { "cutscenes7", "allsounds0", "allsounds1" } },
        { 6, new[] { "instructionpanel6", "direction_arrow8", "population3" }, new[] { "cutscenes9" } },
        { 7, new[] { "instructionpanel7", "direction_arrow10", "population4" }, new[] { "cutscenes10" } },
        { 8, new[] { "instructionpanel8", "direction_arrow12", "population5", "extraob15" }, new[] { "cutscenes12" } },
    };

    [Theory]
    [MemberData(nameof(HandBacks))]
    public void After_the_cutscene_the_drive_begins(int levelNo, string[] shown, string[] hidden)
    {
        var g = GameplayKit.Open(levelNo, 4096);
        var gm = g.Manager();
        // One second past the longest cutscene, the 37 seconds of level 1, so a single wait serves
        // every row.
        g.Run(38);
        foreach (var name in shown) Assert.True(IsOn(gm, name), $"{name} should be shown");
        foreach (var name in hidden) Assert.False(IsOn(gm, name), $"{name} should be hidden");
        Assert.True(gm.ui.ActiveSelf, "the cutscenes never touch the driving interface");
    }

    [Fact]
    public void Level_2_shows_its_fixed_camera_for_20_seconds_after_the_call()
    {
        var g = GameplayKit.Open(1, 4096);
        var gm = g.Manager();
        // Elapsed time runs 15.9, 16.2, 36.2, 37.2. The fixed camera comes on at about 16 seconds,
        // is still on under the black panel at 36.2, and is gone at 37.2, which agrees with the 37
        // seconds of the hand-back table.
        g.Run(15.9);
        Assert.False(gm.Level_cams[0].ActiveSelf);
        g.Run(0.3);
        Assert.True(gm.Level_cams[0].ActiveSelf);
        Assert.True(gm.extraob[0].ActiveSelf);
        Assert.True(gm.allsounds[4].isPlaying);
        // Being active is not enough: another camera could still hold the view, so the one
        // actually rendering is compared.
        Assert.Same(gm.Level_cams[0].GetComponent<Camera>(), g.Runtime.Rendering.RenderingCamera);
        g.Run(20);
        Assert.True(gm.Level_cams[0].ActiveSelf);
        Assert.True(gm.black_p.ActiveSelf);
        g.Run(1);
        Assert.False(gm.Level_cams[0].ActiveSelf);
        Assert.False(gm.allsounds[4].isPlaying);
    }

    /// <summary>
    /// The four levels share one timeline: first caption at about 4 seconds, second by 9.1, both
    /// gone and the screen black by 15.1, one second ahead of the hand-back at 16. Only the sounds
    /// and the wording differ. The captions are compared character by character, so a change of
    /// text in the game has to be made here too.
    /// </summary>
    [Theory]
    [InlineData(2, 9, 10, "Hello! I need Goats. Can you Drop Goats at my home from Animal market", "Ok Sure. please wait I will be there.")]
    [InlineData(6, 11, 12, "Hello! I need Chickens. Can you Drop Chickens at my home from Poltry Farm", "Ok Sure. please wait I got your location I will be there.")]
    [InlineData(7, 13, 12, "Hello! I need Cows. Can you Drop Cows at my Dairy Farm", "Ok Sure. please wait I got your location I will be there.")]
    [InlineData(8, 14, 12, "Hello! I need Deers. Can you Drop Deers at my Farm House", "Ok Sure. please wait I got your location I will be there.")]
    public void Phone_call_captions_and_sounds(int levelNo, int firstSound, int secondSound, string person, string driver)
    {
        var g = GameplayKit.Open(levelNo, 4096);
        var gm = g.Manager();
        g.Run(3.9);
        Assert.False(gm.calltexts[0].ActiveSelf);
        g.Run(0.2);
        Assert.True(gm.calltexts[0].ActiveSelf);
        Assert.Equal(person, gm.call_text_person.text);
        Assert.Equal(driver, gm.call_text_driver.text);
        // PlayCount instead of isPlaying, because a clip may already have ended when it is
        // checked; the 0 for the second sound shows that it waits for its own caption.
        Assert.Equal(1, gm.allsounds[firstSound].PlayCount);
        Assert.Equal(0, gm.allsounds[secondSound].PlayCount);
        g.Run(5);
        Assert.False(gm.calltexts[0].ActiveSelf);
        Assert.True(gm.calltexts[1].ActiveSelf);
        Assert.Equal(1, gm.allsounds[secondSound].PlayCount);
        g.Run(6);
        Assert.False(gm.calltexts[1].ActiveSelf);
        Assert.True(gm.black_p.ActiveSelf);
    }

    [Fact]
    public void Level_2_call_keeps_the_captions_of_the_scene()
    {
        var g = GameplayKit.Open(1, 4096);
        var gm = g.Manager();
        // Read before the call starts. This level uses the same two text fields as the other calls
        // but must leave them as the scene has them, so the values are compared again after both
        // captions have appeared.
        var person = gm.call_text_person.text;
        var driver = gm.call_text_driver.text;
        g.Run(3.1);
        Assert.True(gm.calltexts[0].ActiveSelf);
        Assert.Equal(1, gm.allsounds[7].PlayCount);
        g.Run(5);
        Assert.True(gm.calltexts[1].ActiveSelf);
        Assert.Equal(1, gm.allsounds[8].PlayCount);
        Assert.Equal(person, gm.call_text_person.text);
        Assert.Equal(driver, gm.call_text_driver.text);
        // Guards the comparison: two blank captions would be equal as well.
        Assert.NotEmpty(person);
    }

    [Fact]
    public void Restarting_during_a_cutscene_plays_it_again_from_the_start()
    {
        var g = GameplayKit.Open(2, 4096);
        // At 6 seconds the first caption, due at 4, has already come up, so the cutscene is well
        // under way when restart is pressed.
        g.Run(6);
        g.Manager().restart();
        g.Run(4.1);
        // Fetched only after the wait, since restart reloads the scene after 4 seconds and the
        // manager from before then is replaced.
        var gm = g.Manager();
        Assert.Equal("Gameplay", g.SceneName);
        Assert.True(gm.cutscenes[1].ActiveSelf);
        Assert.False(gm.rcc_cam.ActiveSelf);
        Assert.False(gm.calltexts[0].ActiveSelf);
        // Tells a fresh start from a continued one. The new cutscene is now about 4.2 seconds old
        // and shows its first caption; the old one would stand at 14.2 seconds, long past it.
        g.Run(4.1);
        Assert.True(gm.calltexts[0].ActiveSelf);
    }

    [Fact]
    public void Set_pieces_seen_while_the_follow_camera_is_away_have_a_camera_in_front_of_it()
    {
        var g = GameplayKit.Open(2, 4096);
        var gm = g.Manager();
        var rendering = g.Runtime.Rendering.RenderingCamera;
        Assert.NotNull(rendering);
        // Level 2 opens on cutscenes[1], so the rendering camera has to come from inside that set
        // piece and not be the truck's lens.
        Assert.True(IsUnder(rendering!.gameObject, gm.cutscenes[1]));
        // Indices 3 and 11 are left out because those two have no camera, which the end of this
        // test asserts.
        foreach (int i in new[] { 0, 1, 2, 4, 5, 6, 7, 8, 9, 10, 12 })
        {
            // Set pieces that are not on screen are inactive, so the search has to include
            // inactive objects or it would report their cameras as absent.
            var cam = gm.cutscenes[i].GetComponentInChildren<Camera>(includeInactive: true);
            Assert.True(cam is not null, $"cutscenes[{i}] has no camera");
            // The depth must be strictly greater than the lens's; with equal depths nothing here
            // would say which camera wins.
            Assert.True(cam!.depth > g.Lens().depth);
        }
        foreach (var cam in new[] { gm.zoo_camera, gm.extraob[14] }.Concat(gm.Level_cams))
            Assert.True(cam.GetComponentInChildren<Camera>(includeInactive: true)!.depth > g.Lens().depth, cam.Name);
        // Shown during the drive, so it must not take the view.
        Assert.Null(gm.cutscenes[3].GetComponentInChildren<Camera>(includeInactive: true));
        Assert.Null(gm.cutscenes[11].GetComponentInChildren<Camera>(includeInactive: true));
    }

    /// <summary>
    /// Counts the object itself as well as its ancestors, so a camera placed directly on the set
    /// piece's root is accepted.
    /// </summary>
    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    [Fact]
    public void The_set_up_reads_the_statics_and_writes_neither()
    {
        // Level 6 and truck 2 are both non-zero, so a set-up that reset either static to 0 would
        // be caught. The choice has to survive loading, because restart opens the same level again
        // from it.
        var g = GameplayKit.Open(6, truck: 2);
        g.Run(1);
        Assert.Equal(6, LevelSelection.LevelNo);
        Assert.Equal(2, Vehicalselection._index);
    }
}
