/*
 * Opens the truck garage scene in a test game, presses its buttons and checks the chosen index,
 * the visible truck, the coin label, the paints and the scene changes. Most tests load "Garadge"
 * through SceneFixture.Game, fetch the Vehicalselection script and press its methods by name; the
 * one-truck test builds a small scene by hand. The choice sits in the static
 * Vehicalselection._index, so it can still be read after the scene has changed. A press acts at
 * once, but a scene change needs a Frame before the new scene name is read.
 */
using Drover.Engine;
using Drover.Game.Effects;
using Drover.Game.Scenes;
using Drover.Game.Selection;

namespace Drover.Tests.Selection;

public sealed class GarageTests
{
    /// <summary>
    /// Returns the index of the one active truck. Assert.Single fails when none or several are
    /// active, so each use also proves that the truck shown before was hidden.
    /// </summary>
    static int Shown(Vehicalselection g)
    {
        var shown = Enumerable.Range(0, g.Vehicle.Length).Where(i => g.Vehicle[i].ActiveSelf).ToArray();
        Assert.Single(shown);
        return shown[0];
    }

    [Fact]
    public void Left_and_Right_step_with_wrap_around_through_the_shared_trucks()
    {
        var game = SceneFixture.Game();
        game.Load("Garadge");
        var g = game.Script<Vehicalselection>();
        int n = TruckCatalog.Count;
        // With only two trucks, Left and Right from 0 would both land on 1 and a swapped direction
        // would go unnoticed.
        Assert.True(n >= 3);
        Assert.Equal(n, g.Vehicle.Length);
        Assert.Equal(0, Shown(g));

        game.Press(nameof(Vehicalselection.Left));
        Assert.Equal((n - 1, n - 1), (Vehicalselection._index, Shown(g)));
        game.Press(nameof(Vehicalselection.Right));
        Assert.Equal((0, 0), (Vehicalselection._index, Shown(g)));
        // The loop stops on index n - 1, so the press after it is the step that wraps at the upper
        // end.
        for (int i = 1; i < n; i++)
        {
            game.Press(nameof(Vehicalselection.Right));
            Assert.Equal((i, i), (Vehicalselection._index, Shown(g)));
        }
        game.Press(nameof(Vehicalselection.Right));
        Assert.Equal((0, 0), (Vehicalselection._index, Shown(g)));
    }

    [Fact]
    public void A_list_of_one_truck_keeps_index_0_both_ways()
    {
        var game = SceneFixture.Open(b =>
        {
            var g = b.Create("Garage").AddComponent<Vehicalselection>();
            g.totalCoins = b.Create("Coins").AddComponent<Text>();
            g.Vehicle = new[] { b.Create("OnlyTruck") };
            g.truckbody = new Material("cab", Color.White);
            g.backbody = new Material("back", Color.White);
        });
        var g = game.Script<Vehicalselection>();
        foreach (var op in new[] { "Left", "Right", "Left", "Left", "Right" })
        {
            // The scene has no buttons, so the methods are called directly. The repeated Left
            // would show an index that drifts below 0.
            g.CallByName(op);
            Assert.Equal(0, Vehicalselection._index);
            Assert.True(g.Vehicle[0].ActiveSelf);
        }
    }

    [Fact]
    public void Every_opening_shows_the_first_truck_and_marks_only_the_first_vehicle()
    {
        var game = SceneFixture.Game();
        game.Load("Garadge");
        // Two steps move the index to 2, so a reset to 0 on coming back can be told from an index
        // that never moved.
        game.Press(nameof(Vehicalselection.Right));
        game.Press(nameof(Vehicalselection.Right));
        game.Press(nameof(Vehicalselection.SelectVehicle));
        game.Frame();
        Assert.Equal(("Level", 2), (game.SceneName, Vehicalselection._index));

        game.Press(nameof(LevelSelectionScreen.Back));
        game.Frame();
        Assert.Equal("Garadge", game.SceneName);
        Assert.Equal((0, 0), (Vehicalselection._index, Shown(game.Script<Vehicalselection>())));
        // Truck 2 was selected, yet "Vehicle0" is the sole key with that prefix: selecting a truck
        // stores no such mark for it.
        Assert.Equal(new[] { "Vehicle0" }, game.Prefs.All().Select(p => p.Key).Where(k => k.StartsWith("Vehicle", StringComparison.Ordinal)));
        Assert.Equal(1, game.Prefs.GetInt("Vehicle0"));
    }

    [Fact]
    public void The_coin_label_is_refreshed_on_opening_and_on_every_step()
    {
        var game = SceneFixture.Game();
        game.Prefs.SetInt("TotalCash", 300);
        game.Load("Garadge");
        var g = game.Script<Vehicalselection>();
        Assert.Equal("300", g.totalCoins.text);
        game.Prefs.SetInt("TotalCash", 800);
        // Half a second without a press shows that the label is not refreshed as time passes, only
        // by a step.
        game.Run(0.5);
        Assert.Equal("300", g.totalCoins.text);
        game.Press(nameof(Vehicalselection.Right));
        Assert.Equal("800", g.totalCoins.text);
        // A new amount before Left makes sure its refresh is seen, not the text left by Right.
        game.Prefs.SetInt("TotalCash", 900);
        game.Press(nameof(Vehicalselection.Left));
        Assert.Equal("900", g.totalCoins.text);
    }

    [Fact]
    public void Paints_change_the_two_materials_that_every_truck_is_drawn_with()
    {
        var game = SceneFixture.Game();
        game.Load("Garadge");
        var g = game.Script<Vehicalselection>();
        Assert.True(g.truckTex.Length >= 3 && g.backbodytex.Length >= 3);
        // Were two paints the same texture, the checks below could pass with the wrong paint
        // applied.
        Assert.Equal(g.truckTex.Length, g.truckTex.Distinct().Count());

        for (int p = g.truckTex.Length - 1; p >= 0; p--)
        {
            game.Press(nameof(Vehicalselection.ChangeTruckTexture), p);
            Assert.Same(g.truckTex[p], g.truckbody.mainTexture);
        }
        for (int p = g.backbodytex.Length - 1; p >= 0; p--)
        {
            game.Press(nameof(Vehicalselection.ChangebackbodyTexture), p);
            Assert.Same(g.backbodytex[p], g.backbody.mainTexture);
        }

        // A paint changes a shared material, so it reaches a truck only if some renderer of that
        // truck uses the material. Inactive children are included because all trucks but one are
        // hidden.
        foreach (var truck in g.Vehicle)
        {
            var renderers = new List<MeshRenderer>();
            truck.GetComponentsInChildren(renderers, includeInactive: true);
            Assert.Contains(renderers, r => r.sharedMaterial == g.truckbody);
            Assert.Contains(renderers, r => r.sharedMaterial == g.backbody);
        }
        Assert.DoesNotContain(game.Prefs.All(), p => p.Key.Contains("Tex", StringComparison.Ordinal) || p.Key.Contains("Paint", StringComparison.Ordinal));
    }

    [Fact]
    public void The_trucks_stand_on_a_turntable_that_turns_by_dragging()
    {
        var game = SceneFixture.Game();
        game.Load("Garadge");
        var g = game.Script<Vehicalselection>();
        var table = g.Vehicle[0].Parent!;
        Assert.NotNull(table.GetComponent<camround>());
        // One common parent carries camround, so whatever turns that parent turns the hidden
        // trucks along with the visible one.
        Assert.All(g.Vehicle, v => Assert.Same(table, v.Parent));
        Assert.NotNull(game.Runtime.Rendering.RenderingCamera);
        Assert.True(game.Runtime.Rendering.Settings.Draw3D);
    }

    [Fact]
    public void Select_and_carrier_mode_go_on_to_the_levels_without_touching_the_choice()
    {
        foreach (var op in new[] { nameof(Vehicalselection.SelectVehicle), nameof(Vehicalselection.CarrierMode) })
        {
            var game = SceneFixture.Game();
            game.Load("Garadge");
            // Left from 0 picks the last truck, so a choice reset to 0 on the way to the levels
            // would show.
            game.Press(nameof(Vehicalselection.Left));
            int chosen = Vehicalselection._index;
            game.Press(op);
            game.Frame();
            Assert.Equal(("Level", chosen), (game.SceneName, Vehicalselection._index));
        }
    }

    [Fact]
    public void Back_and_Esc_return_to_the_main_menu()
    {
        var game = SceneFixture.Game();
        game.Load("Garadge");
        game.Press(nameof(Vehicalselection.Back));
        game.Frame();
        Assert.Equal("Mainmenu", game.SceneName);
        game.Load("Garadge");
        game.Runtime.Input.SetKey(Key.Escape, true);
        // Esc is given two frames, one more than a button press, because the key is noticed only
        // while a frame runs.
        game.Frame();
        game.Frame();
        Assert.Equal("Mainmenu", game.SceneName);
    }
}
