/*
 * Runs the level selection screen in its two variants and checks which tiles are open, how ads
 * open them, and how a choice leads to gameplay. Saved preferences decide the locks when the scene
 * opens, so tests write them before loading. A press on a tile then sets a static level number,
 * mutes the sound, shows the loading panel and loads the gameplay scene after a pause of about
 * four seconds. Tests drive this through simulated presses and frames, and call the screen
 * directly where a press could not reach.
 */
using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Selection;

/// <summary>
/// Three numberings meet in these tests. Tile b stands for level index b + 1, its lock calls the
/// method for level number b + 2, and the end key that opens it carries b. Tile 4, for instance,
/// selects level 5, is unlocked by Level6, and opens through either the end key with 4 or the
/// unlock key with 6.
/// </summary>
public sealed class LevelSelectionTests
{
    /// <summary>What the tests need to know of each twin.</summary>
    public sealed record Twin(string Scene, string EndKey, string UnlockKey, string Gameplay, string Back)
    {
        /// <summary>
        /// Keeps the name of each theory case down to its scene instead of the record's full list
        /// of values.
        /// </summary>
        public override string ToString() => Scene;
        /// <summary>
        /// The chosen level lives in a static field of a different class for each twin, so reading
        /// the wrong one would show a value the screen under test never wrote.
        /// </summary>
        public int LevelNo => Scene == "Level" ? LevelSelection.LevelNo : LevelSelection2.LevelNo;
    }

    public static readonly TheoryData<Twin> Twins = new()
    {
        new Twin("Level", "Level", "unlock", "Gameplay", "Garadge"),
        new Twin("Level2", "Level2", "unlocklevel", "Gameplay2", "Mode"),
    };

    static LevelSelectionScreen Screen(TestGame game) => game.Script<LevelSelectionScreen>();

    /// <summary>
    /// Takes the logged ad calls and keeps only interstitial and rewarded requests. Tests also call
    /// it and drop the result just before an action, so that requests logged while the scene loaded
    /// don't count towards the next check.
    /// </summary>
    static List<string> AdRequests(TestGame game) =>
        AdsRequestLog.Of(game.Runtime).Take().Where(op => op is nameof(AdsManager.showAdmobInterstitial) or nameof(AdsManager.ShowAdmobRewardedVideoAd)).ToList();

    static TestGame Open(Twin twin, bool online = true, Action<IPreferenceStore>? before = null)
    {
        // The preferences must be in place before Load, because the screen sets up its locks as it
        // opens.
        var game = SceneFixture.Game(online: online);
        before?.Invoke(game.Prefs);
        game.Load(twin.Scene);
        return game;
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void A_fresh_install_shows_every_lock_and_the_coin_total(Twin twin)
    {
        var game = Open(twin, before: p => p.SetInt("TotalCash", 777));
        var screen = Screen(game);
        Assert.Equal("777", screen.totalcoins.text);
        Assert.Equal(9, screen.LevelButton.Length);
        Assert.All(screen.LevelButton, b => Assert.True(b.GetChild(0).ActiveSelf));
        Assert.Equal((1f, 0, true), (game.Runtime.Time.timeScale, game.Runtime.App.targetFrameRate, game.Runtime.App.NeverSleep));
        // Every tile is bound to its level index and every lock to the unlock of its level number.
        for (int b = 0; b < 9; b++)
        {
            Assert.Equal(new ButtonBinding(screen, nameof(LevelSelectionScreen.SelectLevel), b + 1), screen.LevelButton[b].GetComponent<Button>()!.onClick);
            Assert.Equal(new ButtonBinding(screen, $"Level{b + 2}", null), screen.LevelButton[b].GetChild(0).GetComponent<Button>()!.onClick);
        }
        // Clicks on a locked tile reach its lock, not the level.
        Assert.Throws<InvalidOperationException>(() => game.Press(nameof(LevelSelectionScreen.SelectLevel), 1));
        // Level index 0 has no entry in LevelButton and no lock, so it can be chosen on a fresh
        // install.
        game.Press(nameof(LevelSelectionScreen.SelectLevel), 0);
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void An_ended_level_opens_the_next_tile_on_the_next_opening(Twin twin)
    {
        var game = Open(twin, before: p => { p.SetInt(twin.EndKey + 0, 1); p.SetInt(twin.EndKey + 4, 1); });
        var screen = Screen(game);
        var open = Enumerable.Range(0, 9).Where(b => !screen.LevelButton[b].GetChild(0).ActiveSelf).ToArray();
        // End keys 0 and 4 open exactly tiles 0 and 4; an ended level opens its own next tile and
        // none in between.
        Assert.Equal(new[] { 0, 4 }, open);
        game.Press(nameof(LevelSelectionScreen.SelectLevel), 5);
        Assert.Equal(5, twin.LevelNo);
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void An_ad_unlock_hides_the_lock_at_once_and_on_every_later_opening(Twin twin)
    {
        for (int n = 2; n <= 10; n++)
        {
            // A new game for each n keeps earlier unlocks out of the count of eight remaining
            // locks.
            var game = Open(twin);
            AdRequests(game);
            game.Press($"Level{n}");
            Assert.Equal(new[] { nameof(AdsManager.ShowAdmobRewardedVideoAd) }, AdRequests(game));
            var screen = Screen(game);
            Assert.False(screen.LevelButton[n - 2].GetChild(0).ActiveSelf);
            Assert.Equal(1, game.Prefs.GetInt(twin.UnlockKey + n));
            // An ad unlock is stored under its own key only. The end key for the same tile, n - 2,
            // must stay absent, since it would mark a level as ended that was not played.
            Assert.False(game.Prefs.HasKey(twin.EndKey + (n - 2)));
            Assert.Equal(8, screen.LevelButton.Count(b => b.GetChild(0).ActiveSelf));

            // Loading the scene again rebuilds the screen from the preferences, which proves that
            // the unlock was saved and not just shown.
            game.Load(twin.Scene);
            screen = Screen(game);
            Assert.False(screen.LevelButton[n - 2].GetChild(0).ActiveSelf);
            // The opened level can be played.
            game.Press(nameof(LevelSelectionScreen.SelectLevel), n - 1);
            Assert.Equal(n - 1, twin.LevelNo);
        }
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void Offline_an_unlock_shows_the_internet_panel_and_keeps_the_lock(Twin twin)
    {
        var game = Open(twin, online: false);
        var screen = Screen(game);
        AdRequests(game);
        game.Press("Level3");
        Assert.Empty(AdRequests(game));
        Assert.True(screen.internetpanel.ActiveSelf);
        Assert.True(screen.LevelButton[1].GetChild(0).ActiveSelf);
        Assert.False(game.Prefs.HasKey(twin.UnlockKey + 3));
        // The internet panel covers the tiles, so even the open first level can't be pressed until
        // the panel is closed.
        Assert.Throws<InvalidOperationException>(() => game.Press(nameof(LevelSelectionScreen.SelectLevel), 0));
        game.Press(nameof(MenuPanelCloser.Close));
        Assert.False(screen.internetpanel.ActiveSelf);
        game.Press(nameof(LevelSelectionScreen.SelectLevel), 0);
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void A_second_unlock_of_an_open_level_does_nothing_online_or_offline(Twin twin)
    {
        var game = Open(twin, before: p => p.SetInt(twin.UnlockKey + 7, 1));
        var screen = Screen(game);
        Assert.False(screen.LevelButton[5].GetChild(0).ActiveSelf);
        AdRequests(game);
        // The lock is already hidden and offers nothing to press, so the unlock is called by name.
        // The second call runs offline to show that an open level is recognised before the
        // connection matters: no panel appears.
        screen.CallByName("Level7");
        game.Runtime.Device.InternetReachable = false;
        screen.CallByName("Level7");
        Assert.Empty(AdRequests(game));
        Assert.False(screen.internetpanel.ActiveSelf);
        Assert.Equal(1, game.Prefs.GetInt(twin.UnlockKey + 7));
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void Two_choices_within_the_pause_keep_the_second_level_and_load_once_after_the_first(Twin twin)
    {
        var game = Open(twin);
        var screen = Screen(game);
        var scene = game.Runtime.Scenes.Active;
        int loads = 0;
        // Counts loads of the gameplay scene only, to catch a second load that the second choice
        // might start.
        game.Runtime.Scenes.Loaded += s => { if (s.Name == twin.Gameplay) loads++; };
        AdRequests(game);

        game.Press(nameof(LevelSelectionScreen.SelectLevel), 0);
        Assert.True(screen.loading_p.ActiveSelf);
        Assert.Equal(0f, game.Runtime.Audio.Volume);
        // The loading panel covers the tiles: a second choice can come only from a script.
        Assert.Throws<InvalidOperationException>(() => game.Press(nameof(LevelSelectionScreen.SelectLevel), 0));
        game.Run(1.0);
        screen.SelectLevel(3);
        Assert.Equal(3, twin.LevelNo);
        Assert.Equal(new[] { nameof(AdsManager.showAdmobInterstitial), nameof(AdsManager.showAdmobInterstitial) }, AdRequests(game));

        // Four seconds have now passed since the first choice and three since the second. The
        // scene is still the old one here but has changed 0.15 s later, so the pause runs from the
        // first choice and is not restarted by the second.
        game.Run(3.0);
        Assert.Same(scene, game.Runtime.Scenes.Active);
        game.Run(0.15);
        Assert.Equal(twin.Gameplay, game.SceneName);
        // A load timed from the second choice would fall due at about 5 s; running on to 5.65 s
        // would reveal it in the count.
        game.Run(1.5);
        Assert.Equal((1, 3), (loads, twin.LevelNo));
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void The_loading_bar_fills_over_the_pause(Twin twin)
    {
        var game = Open(twin);
        var screen = Screen(game);
        game.Press(nameof(LevelSelectionScreen.SelectLevel), 0);
        var bar = screen.loading_p.GetComponent<MenuLoadingBar>()!;
        // About 2.05 s of a four-second pause gives a fill near 0.51, hence the range around one
        // half.
        game.Run(2.05);
        Assert.InRange(bar.fill.fillAmount, 0.45f, 0.55f);
        game.Run(2.0);
        Assert.InRange(bar.fill.fillAmount, 0.95f, 1f);
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void Back_and_Esc_lead_to_the_twins_back_scene(Twin twin)
    {
        var game = Open(twin);
        game.Press(nameof(LevelSelectionScreen.Back));
        game.Frame();
        Assert.Equal(twin.Back, game.SceneName);

        game.Load(twin.Scene);
        game.Runtime.Input.SetKey(Key.Escape, true);
        game.Frame();
        game.Frame();
        Assert.Equal(twin.Back, game.SceneName);
    }

    /// <summary>
    /// Choosing a level sets the volume to zero, so going back during the pause would carry the
    /// silence into another scene. The check is that Esc leaves the selection scene active; 0.2 s
    /// is far too short for the gameplay load to interfere.
    /// </summary>
    [Fact]
    public void Esc_during_the_loading_pause_does_not_leave_the_game_silent()
    {
        var game = SceneFixture.Game();
        game.Load("Level");
        game.Press(nameof(LevelSelectionScreen.SelectLevel), 0);
        game.Runtime.Input.SetKey(Key.Escape, true);
        game.Run(0.2);
        Assert.Equal("Level", game.SceneName);
    }

    /// <summary>A level selection whose later tiles start as not interactable, to tell the two kinds of opening apart.</summary>
    static TestGame Fixture(Action<IPreferenceStore> prefs, bool modeTwo)
    {
        // The store is filled before the game is created, so the screen finds the keys on its
        // first opening.
        var store = new MemoryPreferenceStore();
        prefs(store);
        var game = SceneFixture.Game(boot: false, prefs: store);
        game.Runtime.Scenes.Register(new[]
        {
            new SceneDefinition(SceneFixture.Name, b =>
            {
                LevelSelectionScreen s = modeTwo ? b.Create("S").AddComponent<LevelSelection2>() : b.Create("S").AddComponent<LevelSelection>();
                s.totalcoins = b.Create("Coins").AddComponent<Text>();
                s.loading_p = b.Create("Loading");
                s.internetpanel = b.Create("Internet");
                s.LevelButton = Enumerable.Range(0, 9).Select(i =>
                {
                    var tile = b.Create($"Tile{i}");
                    // Starting as not interactable makes it visible which kind of opening switches
                    // the button on.
                    tile.AddComponent<Button>().interactable = false;
                    // The lock has to be the tile's first child, because it is looked up as child
                    // 0.
                    b.Create("Lock", tile);
                    return tile;
                }).ToArray();
            }),
        });
        game.Load(SceneFixture.Name);
        return game;
    }

    [Theory]
    [InlineData(false, "Level", "unlock")]
    [InlineData(true, "Level2", "unlocklevel")]
    public void A_level_end_makes_the_tile_interactable_while_an_ad_unlock_only_hides_the_lock(bool modeTwo, string endKey, string unlockKey)
    {
        // End key 2 opens tile 2, and unlock key 6 opens tile 6 - 2 = 4. End key 9 lies past the
        // last tile, index 8, and must change nothing and cause no error.
        var game = Fixture(p => { p.SetInt(endKey + 2, 1); p.SetInt(unlockKey + 6, 1); p.SetInt(endKey + 9, 1); }, modeTwo);
        var tiles = game.Script<LevelSelectionScreen>().LevelButton;
        var state = tiles.Select(t => (t.GetComponent<Button>()!.interactable, t.GetChild(0).ActiveSelf)).ToArray();
        for (int b = 0; b < 9; b++)
        {
            // Each pair is interactable, then lock shown: an ended level gives both effects, an ad
            // unlock only hides the lock, and other tiles stay as built.
            var expected = b == 2 ? (true, false) : b == 4 ? (false, false) : (false, true);
            Assert.Equal(expected, state[b]);
        }

        // Unlocking while the screen is open behaves like a stored unlock: Level9 hides the lock
        // of tile 7, whose button stays off.
        game.Script<LevelSelectionScreen>().CallByName("Level9");
        Assert.Equal((false, false), (tiles[7].GetComponent<Button>()!.interactable, tiles[7].GetChild(0).ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void A_locked_tile_shows_no_number_round_its_padlock_until_the_level_opens(Twin twin)
    {
        var game = Open(twin);
        game.Frame();
        // Tile 10's number is wider than the padlock: it is the one that showed through the veil.
        var ten = Screen(game).LevelButton[8];
        var number = ten.GetComponent<Text>()!;
        Assert.Equal("10", number.text);
        // The number keeps its text while locked and is hidden by zero alpha; its shadow is
        // switched off as well.
        Assert.Equal((0, false), (number.color.A, number.shadow));

        game.Press("Level10");
        game.Frame();
        Assert.Equal((255, true), (number.color.A, number.shadow));
    }
}
