/*
 * Builds the garage scene around one Vehicalselection component, which holds the trucks, paints
 * and coin counter and answers the buttons. Showroom comes first because it sets the light and
 * camera and returns the turntable that becomes the parent of the trucks. The menu canvas is then
 * laid over the room, with PaintShop and Row adding the swatches. All trucks wear the same two
 * materials, which belong to the runtime's TruckPaint, so a choice made here carries over to
 * gameplay trucks built with that paint.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Effects;
using Drover.Game.Selection;

namespace Drover.Game.Scenes;

/// <summary>
/// The garage: a lit showroom with the trucks on a turntable that the player spins by dragging, arrows
/// to step through them, a paint shop for the cab and the back body, and the way on to the levels.
/// </summary>
public static class GaradgeScene
{
    /// <summary>
    /// Creates the controller before anything else, since the trucks, labels and buttons below are
    /// assigned or bound to it.
    /// </summary>
    public static void Build(SceneBuilder b)
    {
        var garage = b.Create("Vehicalselection").AddComponent<Vehicalselection>();
        var cabPaints = MenuTextures.CabPaints;
        var backPaints = MenuTextures.BackPaints;
        // The game's own paint materials: what is painted here is what mode one drives.
        var paint = TruckPaint.Of(b.Runtime);
        garage.truckbody = paint.Cab;
        garage.backbody = paint.Back;
        // Texture order must match swatch order: swatch p sends the number p, and both come from
        // the same paint list. Sorting or filtering only one of them would put on a different
        // paint from the one shown.
        garage.truckTex = cabPaints.Select(p => p.Texture).ToArray();
        garage.backbodytex = backPaints.Select(p => p.Texture).ToArray();

        var turner = Showroom(b);
        var trucks = new GameObject[TruckCatalog.Count];
        // Index i is the catalogue's model number. Every model is built at once on the same spot
        // of the turntable, and none is hidden here; the array goes to the controller.
        for (int i = 0; i < trucks.Length; i++) trucks[i] = TruckCatalog.Build(b, i, turner, garage.truckbody, garage.backbody).Root;
        garage.Vehicle = trucks;

        var canvas = MenuKit.Screen(b, "GARAGE");
        MenuKit.Back(canvas, garage, nameof(Vehicalselection.Back));
        garage.totalCoins = MenuKit.Coins(canvas);

        // The truck's name and place in the list, under the title.
        var plate = UiKit.Element(canvas, "NamePlate", UiKit.TopCenter, new Vector2(0, 218), new Vector2(360, 52));
        var pi = UiKit.Paint(plate, Color.Rgba(0x16324F, 215), ImageShape.Rounded, 22f);
        pi.borderColor = Palette.PanelEdge;
        pi.borderWidth = 3f;
        pi.raycastTarget = false;
        // Name and place start empty and are handed to MenuTruckName with the number of trucks, as
        // the current truck is not known while building.
        var nameLabel = UiKit.Label(plate, "Name", "", UiKit.Center, new Vector2(-30, 0), new Vector2(270, 48), 32f, Palette.Title, bold: true);
        var posLabel = UiKit.Label(plate, "Place", "", UiKit.MiddleRight, new Vector2(-46, 0), new Vector2(80, 40), 24f, Palette.TextLight, bold: true);
        var namer = plate.AddComponent<MenuTruckName>();
        namer.label = nameLabel;
        namer.position = posLabel;
        namer.count = trucks.Length;

        UiKit.IconButton(canvas, "LeftButton", "left", UiKit.MiddleLeft, new Vector2(120, -10), 110, garage, nameof(Vehicalselection.Left), color: Palette.Primary);
        UiKit.IconButton(canvas, "RightButton", "right", UiKit.MiddleRight, new Vector2(-120, -10), 110, garage, nameof(Vehicalselection.Right), color: Palette.Primary);
        // Sits just above the paint shop: the hint covers 175 to 205 up from the bottom edge, and
        // the panel ends at 168.
        var hint = UiKit.Label(canvas, "DragHint", "Drag to turn the truck", UiKit.BottomCenter, new Vector2(0, -190), new Vector2(400, 30), 22f, Palette.TextLight, bold: true);
        hint.shadow = true;

        PaintShop(canvas, garage, cabPaints, backPaints);

        var select = MenuKit.IconLabelButton(canvas, "SelectButton", "play", "SELECT", UiKit.BottomRight, new Vector2(-175, -75), new Vector2(290, 100),
            garage, nameof(Vehicalselection.SelectVehicle), Palette.Grass.Scale(0.92f), 44f);
        select.gameObject.AddComponent<MenuPulse>();
        // Of all the buttons on this canvas, SELECT is registered for first focus, so moving on
        // needs no navigation past the arrows and paints.
        UiKit.FocusFirst(canvas, select);
        MenuKit.IconLabelButton(canvas, "CarrierButton", "truck", "CARRIER MODE", UiKit.BottomRight, new Vector2(-175, -180), new Vector2(290, 70),
            garage, nameof(Vehicalselection.CarrierMode), Palette.Calm, 24f);
    }

    /// <summary>Two rows of swatches, each showing the paint it puts on.</summary>
    static void PaintShop(GameObject canvas, Vehicalselection garage, IReadOnlyList<Paint> cab, IReadOnlyList<Paint> back)
    {
        var panel = UiKit.Element(canvas, "PaintShop", UiKit.BottomCenter, new Vector2(0, -88), new Vector2(540, 160));
        var img = UiKit.Paint(panel, Color.Rgba(0x16324F, 225), ImageShape.Rounded, 22f);
        img.borderColor = Palette.PanelEdge;
        img.borderWidth = 3f;
        // Unlike the name plate, the panel takes pointer hits, so a touch in the gap between two
        // swatches lands on the panel and not on what lies behind it.
        img.raycastTarget = true;
        // Rows are 70 apart and swatches 56 high, so they cover 16 to 72 and 86 to 142 of the
        // panel's 160.
        Row(panel, "CAB", 44, cab, garage, nameof(Vehicalselection.ChangeTruckTexture));
        Row(panel, "BODY", 114, back, garage, nameof(Vehicalselection.ChangebackbodyTexture));
    }

    /// <summary>
    /// Lays out one titled row of paint buttons, all bound to the same operation and told apart
    /// only by the index they pass.
    /// </summary>
    static void Row(GameObject panel, string title, float y, IReadOnlyList<Paint> paints, Vehicalselection garage, string operation)
    {
        UiKit.Label(panel, $"{title}Title", title, UiKit.TopLeft, new Vector2(64, y), new Vector2(100, 40), 26f, Palette.Title, TextAlign.Left, bold: true);
        for (int p = 0; p < paints.Count; p++)
        {
            // Swatches are 60 wide and 76 apart, starting at 170. A fifth ends at 504 inside the
            // 540 wide panel, but a sixth would end at 580, so more paints need a wider panel or
            // tighter spacing.
            var go = UiKit.Element(panel, $"{title}Paint{p}", UiKit.TopLeft, new Vector2(170 + p * 76, y), new Vector2(60, 56));
            var swatch = go.AddComponent<Image>();
            swatch.shape = ImageShape.Rect;
            swatch.texture = paints[p].Texture;
            swatch.borderColor = Palette.TextLight;
            swatch.borderWidth = 3f;
            // The index p travels with the click as the operation's argument, so the operation
            // must accept a number.
            go.AddComponent<Button>().Bind(garage, operation, p);
        }
    }

    /// <summary>The lit floor, walls and props; answers the turntable that the trucks stand on.</summary>
    static GameObject Showroom(SceneBuilder b)
    {
        // These are the runtime's render settings, the same object that a gameplay scene's light
        // is written to, so values set here affect the whole picture and not only the room.
        var s = b.Runtime.Rendering.Settings;
        s.Draw3D = true;
        s.SkyTop = Color.Rgb(0x2B3A55);
        s.SkyHorizon = Color.Rgb(0x55698C);
        s.Ambient = Color.Rgb(0xA8B2C4);
        s.SunColor = Color.Rgb(0xFFF3DE);
        // Normalised because the written vector is about 1.19 long; it becomes roughly (0.29,
        // -0.84, 0.46), pointing down and into the room.
        s.SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        s.Fog = false;

        var floorMat = new Material("GarageFloor", Color.Rgb(0xAEB8C6), MenuTextures.GarageFloor) { mainTextureScale = new Vector2(14, 14) };
        var wall = new Material("GarageWall", Color.Rgb(0xD9E1EA));
        var wallLow = new Material("GarageWallLow", Color.Rgb(0x3A86FF));
        var steel = new Material("Steel", Color.Rgb(0x8A94A6));
        var tyre = new Material("Tyre", Color.Rgb(0x24262B));
        var red = new Material("Toolbox", Color.Rgb(0xE63946));
        var hazard = new Material("Hazard", Color.White, MenuTextures.Hazard) { mainTextureScale = new Vector2(24, 1) };
        var lamp = new Material("Lamp", Color.Rgb(0xFFF6D8)) { Unlit = true };
        // An alpha of 18 out of 255 is about 7 percent, so the trucks stay visible through the
        // beams.
        var beam = new Material("Beam", Color.Rgba(0xFFF2C4, 18)) { Unlit = true, Transparent = true };
        var disc = new Material("Turntable", Color.Rgb(0x39404F));
        var grooveMat = new Material("Groove", Color.Rgb(0x555E70));
        var ring = new Material("TurntableRing", Color.Rgb(0xFFC933)) { Unlit = true };

        var room = b.Create("Showroom");
        var camGo = b.Create("GarageCamera", room);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 44f;
        cam.farClipPlane = 120f;
        var eye = new Vector3(0, 5f, -13.2f);
        camGo.Position = eye;
        // The camera aims at z 0.5, the turntable's centre, from 13.7 in front of it and 3 above
        // the aim point, which tilts it down by about 12 degrees. Move the turntable and this
        // target has to follow.
        camGo.Rotation = MenuBackdrop.LookAt(eye, new Vector3(0, 2.0f, 0.5f));

        // The box is 1 high and centred at -0.5, which puts the floor's surface at height 0. The
        // other heights in the room count from there.
        MenuBackdrop.Prop(b, room, "Floor", Primitives.Box, floorMat, new Vector3(0, -0.5f, 4), new Vector3(44, 1, 44));
        MenuBackdrop.Prop(b, room, "BackWall", Primitives.Box, wall, new Vector3(0, 6, 14), new Vector3(44, 12, 0.5f));
        // Each layer on the back wall comes a little further forward, with front faces at z 13.75
        // for the wall, 13.6 here, 13.55 for the strip and 13.5 for the door. Faces in the same
        // plane would flicker.
        MenuBackdrop.Prop(b, room, "BackWallLow", Primitives.Box, wallLow, new Vector3(0, 1.2f, 13.7f), new Vector3(44, 2.4f, 0.2f));
        MenuBackdrop.Prop(b, room, "HazardStrip", Primitives.Box, hazard, new Vector3(0, 2.5f, 13.6f), new Vector3(44, 0.3f, 0.1f));
        MenuBackdrop.Prop(b, room, "LeftWall", Primitives.Box, wall, new Vector3(-16, 6, 4), new Vector3(0.5f, 12, 30));
        MenuBackdrop.Prop(b, room, "RightWall", Primitives.Box, wall, new Vector3(16, 6, 4), new Vector3(0.5f, 12, 30));
        MenuBackdrop.Prop(b, room, "Door", Primitives.Box, steel, new Vector3(-6.5f, 3.6f, 13.6f), new Vector3(7, 5.6f, 0.2f));
        for (int i = 0; i < 7; i++)
            MenuBackdrop.Prop(b, room, $"DoorRib{i}", Primitives.Box, wall, new Vector3(-6.5f, 1.2f + i * 0.8f, 13.45f), new Vector3(7, 0.08f, 0.05f));

        // Tyres stacked by the wall and a toolbox: a working garage.
        for (int i = 0; i < 4; i++)
        {
            // Tyres are 0.48 high and stacked every 0.5, which leaves a thin gap of 0.02 that
            // makes each one readable.
            MenuBackdrop.Prop(b, room, $"Tyre{i}", Primitives.Cylinder, tyre, new Vector3(8.5f, 0.25f + i * 0.5f, 11.8f), new Vector3(1.6f, 0.48f, 1.6f));
            MenuBackdrop.Prop(b, room, $"TyreB{i}", Primitives.Cylinder, tyre, new Vector3(10.4f, 0.25f + i * 0.5f, 12f), new Vector3(1.6f, 0.48f, 1.6f));
        }
        MenuBackdrop.Prop(b, room, "Toolbox", Primitives.Box, red, new Vector3(4.5f, 1f, 12.8f), new Vector3(2.4f, 2f, 1f));
        MenuBackdrop.Prop(b, room, "ToolboxTop", Primitives.Box, steel, new Vector3(4.5f, 2.05f, 12.8f), new Vector3(2.5f, 0.1f, 1.05f));
        for (int i = 0; i < 3; i++)
            MenuBackdrop.Prop(b, room, $"Drawer{i}", Primitives.Box, steel, new Vector3(4.5f, 0.45f + i * 0.55f, 12.28f), new Vector3(2.1f, 0.06f, 0.05f));

        // Ceiling lamps with soft beams over the turntable.
        foreach (var x in new[] { -4.5f, 0f, 4.5f })
        {
            MenuBackdrop.Prop(b, room, "Lamp", Primitives.Box, lamp, new Vector3(x, 9.5f, 1.5f), new Vector3(2.4f, 0.2f, 0.8f));
            // The cone is 9.2 high around 4.8, so it reaches from 0.2 above the floor up to 9.4,
            // the underside of the lamp.
            MenuBackdrop.Prop(b, room, "LampBeam", Primitives.Cone, beam, new Vector3(x, 4.8f, 1.5f), new Vector3(5.5f, 9.2f, 5.5f));
        }

        // The ring hangs under the room and not the turntable, so it stands still while the disc
        // turns. Its 10.6 against the disc's 10 leaves a rim of 0.3 all round.
        MenuBackdrop.Prop(b, room, "TurntableRing", Primitives.Cylinder, ring, new Vector3(0, 0.08f, 0.5f), new Vector3(10.6f, 0.16f, 10.6f));
        var turner = b.Create("Turntable", room);
        // Raised by the disc's thickness of 0.3. The disc hangs below this origin, so its top is
        // at local height 0, where the trucks stand.
        turner.LocalPosition = new Vector3(0, 0.3f, 0.5f);
        // A three-quarter view to start with; the player turns it from there.
        turner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -2.3f);
        MenuBackdrop.Prop(b, turner, "Disc", Primitives.Cylinder, disc, new Vector3(0, -0.15f, 0), new Vector3(10f, 0.3f, 10f));
        for (int i = 0; i < 8; i++)
        {
            var spoke = MenuBackdrop.Prop(b, turner, $"Groove{i}", Primitives.Box, grooveMat, new Vector3(0, 0.005f, 0), new Vector3(9.6f, 0.02f, 0.06f));
            // Each groove crosses the whole disc, so eight of them at 22.5 degree steps over half
            // a turn give sixteen even arms. Stepping over a full turn would lay them on top of
            // each other in pairs.
            spoke.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 8);
        }
        // The component sits on the turntable rather than the camera, so disc, grooves and trucks
        // turn together as its children while the room keeps still.
        turner.AddComponent<camround>();
        return turner;
    }
}
