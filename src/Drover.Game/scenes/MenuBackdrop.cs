/*
 * Builds the 3D farm scene shown behind the menus and points a camera at it. Build first writes
 * sky, sun and fog into the runtime's rendering settings, then creates one root object and hangs
 * the camera, land, buildings, animals, clouds and truck below it. Nearly all the geometry passes
 * through Prop, which makes one scaled primitive with a mesh and a material; the larger things
 * group several props under a parent object of their own. One Materials instance is handed to the
 * helpers during a build, and the MenuView passed in decides the camera and where the truck
 * stands.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Effects;

namespace Drover.Game.Scenes;

/// <summary>Where the menus' camera stands over the farm, and whether the show truck turns on its stand.</summary>
public sealed record MenuView(Vector3 Eye, Vector3 Target, float FieldOfView = 50f, bool ShowStand = false);

/// <summary>
/// The little farm behind the menus: fields, a road, a barn and silo, trees, animals, a duck pond whose
/// water waves, clouds drifting across the sky and a truck. Each menu looks at it from its own spot.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>
    /// The one preset that asks for the stand; the other three take the default and get the parked
    /// truck. The eye sits at x 0 in line with the stand, 14.3 units in front of its centre at z
    /// 0.8.
    /// </summary>
    public static readonly MenuView MainMenu = new(new Vector3(0, 4.2f, -13.5f), new Vector3(0, 2.2f, 3f), 50f, ShowStand: true);
    public static readonly MenuView Mode = new(new Vector3(-7f, 3.2f, -8.5f), new Vector3(3f, 2.2f, 8f), 52f);
    /// <summary>
    /// Both level views look down more steeply than the main menu: here the eye drops 8 units over
    /// a line of about 20.5, roughly 23 degrees, against about 7 degrees for the main menu.
    /// </summary>
    public static readonly MenuView Levels = new(new Vector3(9f, 8.5f, -9f), new Vector3(-1f, 0.5f, 7f), 50f);
    public static readonly MenuView Levels2 = new(new Vector3(-12f, 7f, -5f), new Vector3(2f, 0.5f, 8f), 50f);

    /// <summary>
    /// Places everything with fixed numbers and no random source, so two builds with the same view
    /// lay out the same farm. World y 0 is the ground's surface, x runs along the road and z grows
    /// away from the cameras.
    /// </summary>
    public static GameObject Build(SceneBuilder b, MenuView view)
    {
        // These settings belong to the runtime and not to the backdrop's root, so they stay as set
        // here even if the root is later hidden or removed. A scene that wants another sky or fog
        // has to write its own values.
        var s = b.Runtime.Rendering.Settings;
        s.Draw3D = true;
        s.SkyTop = Color.Rgb(0x3F95E8);
        s.SkyHorizon = Color.Rgb(0xCDEBFB);
        s.Ambient = Color.Rgb(0x9AA6B8);
        s.SunColor = Color.Rgb(0xFFF1D6);
        s.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.45f));
        // The same value as SkyHorizon, so distant hills fade into the colour of the sky behind
        // them. Change the two together, or the hills will stand out as a band against the
        // horizon.
        s.FogColor = Color.Rgb(0xCDEBFB);
        s.FogStart = 0.35f;
        s.FogEnd = 0.95f;

        var root = b.Create("Backdrop");
        // Made once per call and passed to each helper, so props of the same kind share one
        // material object within this farm.
        var m = new Materials();

        var camGo = b.Create("MenuCamera", root);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = view.FieldOfView;
        // Has to reach past the far cloud card: from the main menu's eye at z -13.5 to the card at
        // z 95 is 108.5 units along z, which leaves room for the turned views.
        cam.farClipPlane = 160f;
        camGo.Position = view.Eye;
        // The rotation is worked out from the same eye the camera was just placed at; moving the
        // camera afterwards without calling LookAt again would leave it aimed off the target.
        camGo.Rotation = LookAt(view.Eye, view.Target);

        // Ground and far hills.
        Prop(b, root, "Ground", Primitives.Box, m.Grass, new Vector3(0, -0.5f, 20), new Vector3(220, 1, 140));
        // The flat layers have their tops at different heights so that they do not flicker through
        // each other: ground 0, field 0.03, field rows 0.09. The six rows run from z 12.5 to 19.5,
        // inside the field's 11.5 to 20.5.
        Prop(b, root, "Field", Primitives.Box, m.Field, new Vector3(-13, 0.01f, 16), new Vector3(12, 0.04f, 9));
        for (int i = 0; i < 6; i++)
            Prop(b, root, $"FieldRow{i}", Primitives.Box, m.FieldRow, new Vector3(-13, 0.05f, 12.5f + i * 1.4f), new Vector3(11.4f, 0.08f, 0.35f));
        // The hills are flattened spheres sunk below the ground so only a cap shows. HillA is
        // centred at y -6 and is 22 high, so its top comes to 5.
        Prop(b, root, "HillA", Primitives.Sphere, m.Hill, new Vector3(-35, -6, 75), new Vector3(70, 22, 30));
        Prop(b, root, "HillB", Primitives.Sphere, m.HillFar, new Vector3(25, -8, 85), new Vector3(90, 26, 34));
        Prop(b, root, "HillC", Primitives.Sphere, m.Hill, new Vector3(60, -6, 60), new Vector3(50, 18, 26));

        // The road across the farm, its dashes tiled along it.
        var road = Prop(b, root, "Road", Primitives.Box, m.Road, new Vector3(0, 0.03f, 2), new Vector3(160, 0.06f, 5.2f));
        road.GetComponent<MeshRenderer>()!.sharedMaterial = m.Road;
        // Its top is at 0.03 and the road's at 0.06, so the road covers the middle and 0.6 units
        // of dirt show along each side (6.4 wide against 5.2).
        Prop(b, root, "Verge", Primitives.Box, m.Dirt, new Vector3(0, 0.015f, 2), new Vector3(160, 0.03f, 6.4f));

        // Fence between road and farmyard.
        for (int i = 0; i < 15; i++)
        {
            float x = -21 + i * 3f;
            // Posts stand 3 apart from x -21 to 21, and just the one at x 3 (i = 8) falls in this
            // range. Dropping it opens the gateway.
            if (x is > 1 and < 5) continue;
            Prop(b, root, $"Post{i}", Primitives.Box, m.Wood, new Vector3(x, 0.55f, 5.4f), new Vector3(0.22f, 1.1f, 0.22f));
            // A rail runs from its post to the next, so a post gets none if it is the last, if the
            // next one was skipped, or if it stands at the left of the gate. With this spacing the
            // last two tests both pick out x 0, leaving an opening from x 0 to 6. A change of
            // spacing needs both ranges checked again.
            if (i < 14 && !(x + 3 is > 1 and < 5) && !(x is > -2 and < 1))
            {
                // Centred half a step on from the post and 3 long, so it ends at the next post. A
                // new spacing has to change the 1.5 and the 3 as well.
                Prop(b, root, $"RailA{i}", Primitives.Box, m.Wood, new Vector3(x + 1.5f, 0.75f, 5.4f), new Vector3(3f, 0.14f, 0.1f));
                Prop(b, root, $"RailB{i}", Primitives.Box, m.Wood, new Vector3(x + 1.5f, 0.4f, 5.4f), new Vector3(3f, 0.14f, 0.1f));
            }
        }

        Barn(b, root, m, new Vector3(7.5f, 0, 13));
        Silo(b, root, m, new Vector3(12.8f, 0, 14));
        Pond(b, root, m, new Vector3(-5.5f, 0, 10.5f));

        var trees = new[]
        {
            new Vector3(-19, 0, 9), new Vector3(-21, 0, 21), new Vector3(-6, 0, 22), new Vector3(-1.5f, 0, 17),
            new Vector3(18, 0, 10), new Vector3(21, 0, 19), new Vector3(3, 0, 26), new Vector3(15, 0, 27),
            new Vector3(-28, 0, 14), new Vector3(28, 0, 13), new Vector3(-12, 0, 28), new Vector3(-16, 0, -3),
            new Vector3(17, 0, -4), new Vector3(-26, 0, -2), new Vector3(26, 0, -3),
        };
        // Sizes follow from the index: (i * 7) % 5 runs 0, 2, 4, 1, 3, giving 0.85, 1, 1.15, 0.925
        // and 1.075 before it repeats. Each third tree, starting with the first, has a round crown
        // and the others are pines.
        for (int i = 0; i < trees.Length; i++) Tree(b, root, m, trees[i], 0.85f + 0.3f * ((i * 7) % 5) / 4f, i % 3 == 0);

        // Bushes and flowers in the near verge, so the foreground is not bare.
        var bushes = new[] { new Vector3(-7.5f, 0, -2.6f), new Vector3(-4.2f, 0, -3.4f), new Vector3(5.2f, 0, -3.1f), new Vector3(8.4f, 0, -2.4f), new Vector3(-10.5f, 0, -1.8f), new Vector3(11.5f, 0, -1.5f) };
        for (int i = 0; i < bushes.Length; i++)
        {
            float sz = 0.9f + 0.25f * (i % 3);
            // Lifted by 0.35 of its height and not by half, so the lowest part of the ball is sunk
            // in the ground and the bush does not balance on a point.
            Prop(b, root, $"Bush{i}", Primitives.Sphere, i % 2 == 0 ? m.Leaves : m.LeavesLight, bushes[i] + new Vector3(0, sz * 0.35f, 0), new Vector3(sz * 1.4f, sz, sz * 1.2f));
        }
        var petals = new[] { m.FlowerRed, m.FlowerYellow, m.Trim, m.FlowerPink };
        for (int i = 0; i < 28; i++)
        {
            // The remainders scatter the flowers evenly without a random source. For i = 2, x is
            // -12 + 14.62 = 2.62, which the next line moves to 7.12, and z is -1.2 - 0.6 = -1.8.
            float x = -12f + (i * 7.31f) % 24f;
            // Pushes flowers out of the middle, leaving the absolute x between 4.5 and 12. The
            // stand's rim reaches x 4.1 on either side, so no flower grows up through it.
            if (MathF.Abs(x) < 4.5f) x += x < 0 ? -4.5f : 4.5f;
            float z = -1.2f - (i * 3.7f) % 3.4f;
            Prop(b, root, $"Flower{i}", Primitives.Box, petals[i % petals.Length], new Vector3(x, 0.07f, z), new Vector3(0.16f, 0.12f, 0.16f), i * 23f);
        }

        Cow(b, root, m, new Vector3(2.8f, 0, 9.5f), 30f);
        Cow(b, root, m, new Vector3(-0.5f, 0, 12.5f), -60f);
        Sheep(b, root, m, new Vector3(-10, 0, 7.6f), 80f);
        Sheep(b, root, m, new Vector3(-11.8f, 0, 8.4f), 200f);
        Sheep(b, root, m, new Vector3(4.8f, 0, 7.5f), 140f);

        // Clouds on a sky card far behind, drifting slowly to the left.
        var clouds = Prop(b, root, "Clouds", Primitives.Quad, m.Clouds, new Vector3(0, 24, 95), new Vector3(560, 1, 42));
        // Replaces the rotation Prop left. The quarter turn tips the card's local z upwards, so
        // its z scale of 42 becomes its height and it spans y 3 to 45.
        clouds.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        clouds.AddComponent<Animationtexture>().Animationspeed = new Vector2(-0.006f, 0);
        var clouds2 = Prop(b, root, "CloudsNear", Primitives.Quad, m.CloudsNear, new Vector3(0, 17, 80), new Vector3(480, 1, 26));
        clouds2.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        // The nearer card moves almost twice as fast as the far one, which gives the sky depth as
        // the two layers slide past each other.
        clouds2.AddComponent<Animationtexture>().Animationspeed = new Vector2(-0.011f, 0);

        // The show truck: on a turning stand in the main menu, else parked by the barn.
        if (view.ShowStand)
        {
            var stand = Prop(b, root, "Stand", Primitives.Cylinder, m.Stand, new Vector3(0, 0.12f, 0.8f), new Vector3(7.6f, 0.24f, 7.6f));
            Prop(b, root, "StandRim", Primitives.Cylinder, m.StandRim, new Vector3(0, 0.06f, 0.8f), new Vector3(8.2f, 0.12f, 8.2f));
            var turner = b.Create("StandTurner", root);
            // The height is the top of the stand (0.12 + 0.24 / 2) and x and z are its centre, so
            // the truck rests on it and turns about its middle. Change these along with the
            // stand's own numbers.
            turner.Position = new Vector3(0, 0.24f, 0.8f);
            turner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -2.2f);
            turner.AddComponent<camround2>();
            // Built below the turner, so it is carried round with it. The stand and its rim hang
            // on the root and do not follow.
            TruckCatalog.Build(b, 0, turner, m.TruckCab, m.TruckBack);
            _ = stand;
        }
        else
        {
            var parked = b.Create("ParkedTruck", root);
            // Stands on the road, with y 0.06 matching the road's top. The rotation is about 76
            // degrees, so the truck lies nearly along the road with a slight angle to it.
            parked.Position = new Vector3(1.5f, 0.06f, 2.2f);
            parked.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2 - 0.25f);
            TruckCatalog.Build(b, 0, parked, m.TruckCab, m.TruckBack);
        }
        return root;
    }

    /// <summary>A rotation whose forward axis points from the eye at the target, with the world up kept up.</summary>
    public static Quaternion LookAt(Vector3 eye, Vector3 target)
    {
        // Eye and target must differ: normalising a zero vector gives NaN, which would carry on
        // into the whole rotation.
        var d = Vector3.Normalize(target - eye);
        float yaw = MathF.Atan2(d.X, d.Z);
        // Forward is +z, and a positive pitch tips it down, hence the minus sign. For the main
        // menu the offset is (0, -2, 16.5), so d.Y is about -0.12 and the pitch about 0.12
        // radians. The clamp keeps a rounding error just beyond 1 from turning Asin into NaN.
        float pitch = MathF.Asin(Math.Clamp(-d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    /// <summary>
    /// Makes one visible object: position, scale and yaw are relative to the parent, so a part
    /// follows its group's place, turn and size. The object is returned so that callers can add
    /// components or set LocalRotation; setting it replaces the yaw given here and does not add to
    /// it.
    /// </summary>
    public static GameObject Prop(SceneBuilder b, GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yawDegrees = 0)
    {
        var go = b.Create(name, parent);
        go.LocalPosition = position;
        go.LocalScale = scale;
        if (yawDegrees != 0) go.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        // The material is shared and not copied per prop, so a later change to it shows on each
        // prop that uses it.
        r.sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// The parts are laid out in the barn's own space, with the floor at y 0 and the door on the -z
    /// side towards the cameras, and the group is then turned as one by about -20 degrees.
    /// </summary>
    static void Barn(SceneBuilder b, GameObject root, Materials m, Vector3 at)
    {
        var barn = b.Create("Barn", root);
        barn.LocalPosition = at;
        barn.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.35f);
        Prop(b, barn, "Walls", Primitives.Box, m.BarnRed, new Vector3(0, 2f, 0), new Vector3(6.5f, 4f, 5.5f));
        Prop(b, barn, "Roof", Primitives.Prism, m.Roof, new Vector3(0, 5f, 0), new Vector3(7.1f, 2.2f, 6.2f), 90);
        // The front parts are stepped outwards so none lies in the same plane as another: the
        // wall's face is at z -2.75, the door's at -2.82 and the cross bars' at -2.865.
        Prop(b, barn, "Door", Primitives.Box, m.BarnDoor, new Vector3(0, 1.4f, -2.78f), new Vector3(2.6f, 2.8f, 0.08f));
        // Tilted by 0.75 radians, a bar 3.6 long covers about 2.6 by 2.76 with its thickness,
        // which just fits the 2.6 by 2.8 door. Resizing the door means working out the length and
        // angle again.
        Prop(b, barn, "DoorCrossA", Primitives.Box, m.Trim, new Vector3(0, 1.4f, -2.84f), new Vector3(0.18f, 3.6f, 0.05f)).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.75f);
        Prop(b, barn, "DoorCrossB", Primitives.Box, m.Trim, new Vector3(0, 1.4f, -2.84f), new Vector3(0.18f, 3.6f, 0.05f)).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.75f);
        Prop(b, barn, "DoorFrame", Primitives.Box, m.Trim, new Vector3(0, 2.9f, -2.8f), new Vector3(2.9f, 0.2f, 0.1f));
        Prop(b, barn, "Loft", Primitives.Box, m.Trim, new Vector3(0, 4.6f, -2.8f), new Vector3(1.2f, 1.0f, 0.1f));
        Prop(b, barn, "LoftDark", Primitives.Box, m.Dark, new Vector3(0, 4.6f, -2.84f), new Vector3(0.9f, 0.75f, 0.05f));
        // The quarter turn about z lays the bale on its side, so its centre is 0.6, one radius,
        // above the ground. The third bale sits above and midway between the first two (z -0.9
        // between -1.6 and -0.2).
        Prop(b, barn, "Hay", Primitives.Cylinder, m.Hay, new Vector3(-4.4f, 0.6f, -1.6f), new Vector3(1.2f, 1.2f, 1.2f)).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Prop(b, barn, "Hay2", Primitives.Cylinder, m.Hay, new Vector3(-4.3f, 0.6f, -0.2f), new Vector3(1.2f, 1.2f, 1.2f)).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Prop(b, barn, "Hay3", Primitives.Cylinder, m.Hay, new Vector3(-4.35f, 1.65f, -0.9f), new Vector3(1.2f, 1.2f, 1.2f)).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    }

    static void Silo(SceneBuilder b, GameObject root, Materials m, Vector3 at)
    {
        Prop(b, root, "Silo", Primitives.Cylinder, m.Silo, at + new Vector3(0, 3.5f, 0), new Vector3(2.6f, 7f, 2.6f));
        // Centred on the top of the 7-unit cylinder, so the lower half is hidden inside and one
        // unit shows as a dome.
        Prop(b, root, "SiloTop", Primitives.Sphere, m.Roof, at + new Vector3(0, 7f, 0), new Vector3(2.7f, 2f, 2.7f));
        Prop(b, root, "SiloBand", Primitives.Cylinder, m.Trim, at + new Vector3(0, 5.2f, 0), new Vector3(2.7f, 0.2f, 2.7f));
    }

    static void Pond(SceneBuilder b, GameObject root, Materials m, Vector3 at)
    {
        var pond = b.Create("Pond", root);
        pond.LocalPosition = at;
        Prop(b, pond, "Bed", Primitives.Box, m.PondBed, new Vector3(0, 0.02f, 0), new Vector3(6.6f, 0.06f, 4.6f));
        // The water rides on an 11 x 11 grid whose edge stays put against the boards.
        var water = Prop(b, pond, "Water", Primitives.Grid(10, 10), m.Water, new Vector3(0, 0.16f, 0), new Vector3(6f, 0.45f, 4f));
        water.AddComponent<WC15PRO>();
        // The boards' inner faces lie at 1.99 and 2.99 from the centre, a hair inside the water's
        // 2 and 3, so no gap shows at the edge. Resize the water and the boards together.
        Prop(b, pond, "EdgeN", Primitives.Box, m.Wood, new Vector3(0, 0.14f, 2.15f), new Vector3(6.6f, 0.28f, 0.32f));
        Prop(b, pond, "EdgeS", Primitives.Box, m.Wood, new Vector3(0, 0.14f, -2.15f), new Vector3(6.6f, 0.28f, 0.32f));
        Prop(b, pond, "EdgeE", Primitives.Box, m.Wood, new Vector3(3.15f, 0.14f, 0), new Vector3(0.32f, 0.28f, 4.6f));
        Prop(b, pond, "EdgeW", Primitives.Box, m.Wood, new Vector3(-3.15f, 0.14f, 0), new Vector3(0.32f, 0.28f, 4.6f));
        // Heights are measured from the pond's base: 0.25 is 0.09 above the resting water at 0.16.
        Duck(b, pond, m, new Vector3(-1.2f, 0.25f, 0.4f), 40f);
        Duck(b, pond, m, new Vector3(1.4f, 0.25f, -0.8f), 200f);
        Prop(b, pond, "Reed", Primitives.Hexagon, m.Reed, new Vector3(2.9f, 0.6f, 1.9f), new Vector3(0.1f, 1.2f, 0.1f));
        Prop(b, pond, "Reed2", Primitives.Hexagon, m.Reed, new Vector3(2.6f, 0.5f, 2.0f), new Vector3(0.1f, 1.0f, 0.1f));
        Prop(b, pond, "Reed3", Primitives.Hexagon, m.Reed, new Vector3(-2.9f, 0.55f, -1.9f), new Vector3(0.1f, 1.1f, 0.1f));
    }

    /// <summary>
    /// The head and beak are on +z, so yaw 0 faces away from the cameras and 90 faces +x. Cows and
    /// sheep are built the same way round.
    /// </summary>
    static void Duck(SceneBuilder b, GameObject parent, Materials m, Vector3 at, float yaw)
    {
        var duck = b.Create("Duck", parent);
        duck.LocalPosition = at;
        duck.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        Prop(b, duck, "Body", Primitives.Sphere, m.Duck, new Vector3(0, 0.1f, 0), new Vector3(0.45f, 0.32f, 0.6f));
        Prop(b, duck, "Head", Primitives.Sphere, m.Duck, new Vector3(0, 0.38f, 0.24f), new Vector3(0.24f, 0.24f, 0.24f));
        Prop(b, duck, "Beak", Primitives.Box, m.Beak, new Vector3(0, 0.36f, 0.4f), new Vector3(0.1f, 0.06f, 0.14f));
    }

    static void Tree(SceneBuilder b, GameObject root, Materials m, Vector3 at, float size, bool round)
    {
        var tree = b.Create("Tree", root);
        tree.LocalPosition = at;
        // The tree's origin is at the foot of its trunk, so scaling it changes the height without
        // lifting it off the ground.
        tree.LocalScale = new Vector3(size, size, size);
        Prop(b, tree, "Trunk", Primitives.Hexagon, m.Bark, new Vector3(0, 1f, 0), new Vector3(0.5f, 2f, 0.5f));
        if (round)
        {
            Prop(b, tree, "Crown", Primitives.Sphere, m.Leaves, new Vector3(0, 3.1f, 0), new Vector3(3f, 2.8f, 3f));
            Prop(b, tree, "Crown2", Primitives.Sphere, m.LeavesLight, new Vector3(0.6f, 3.7f, -0.4f), new Vector3(1.8f, 1.6f, 1.8f));
        }
        else
        {
            // Each cone begins below the tip of the one under it (the second at 2.85, the first
            // ending at 3.9), so the tiers read as one crown with no gaps.
            Prop(b, tree, "Crown", Primitives.Cone, m.Pine, new Vector3(0, 2.6f, 0), new Vector3(2.8f, 2.6f, 2.8f));
            Prop(b, tree, "Crown2", Primitives.Cone, m.Pine, new Vector3(0, 3.9f, 0), new Vector3(2.1f, 2.1f, 2.1f));
            Prop(b, tree, "Crown3", Primitives.Cone, m.Pine, new Vector3(0, 4.9f, 0), new Vector3(1.3f, 1.6f, 1.3f));
        }
    }

    static void Cow(SceneBuilder b, GameObject root, Materials m, Vector3 at, float yaw)
    {
        var cow = b.Create("Cow", root);
        cow.LocalPosition = at;
        cow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        Prop(b, cow, "Body", Primitives.Box, m.CowWhite, new Vector3(0, 1.05f, 0), new Vector3(0.9f, 0.8f, 1.7f));
        Prop(b, cow, "Spot", Primitives.Box, m.Dark, new Vector3(0.02f, 1.2f, 0.2f), new Vector3(0.94f, 0.45f, 0.6f));
        Prop(b, cow, "Head", Primitives.Box, m.CowWhite, new Vector3(0, 1.35f, 1.05f), new Vector3(0.6f, 0.55f, 0.6f));
        Prop(b, cow, "Muzzle", Primitives.Box, m.Pink, new Vector3(0, 1.2f, 1.38f), new Vector3(0.5f, 0.28f, 0.12f));
        Prop(b, cow, "HornL", Primitives.Box, m.Trim, new Vector3(0.25f, 1.7f, 1.0f), new Vector3(0.08f, 0.2f, 0.08f));
        Prop(b, cow, "HornR", Primitives.Box, m.Trim, new Vector3(-0.25f, 1.7f, 1.0f), new Vector3(0.08f, 0.2f, 0.08f));
        // The index picks the corner: even legs take +x, odd ones -x, and the first two are at the
        // front. Leg 2, for one, is at x 0.3, z -0.6.
        for (int i = 0; i < 4; i++)
            Prop(b, cow, $"Leg{i}", Primitives.Box, m.Dark, new Vector3(i % 2 == 0 ? 0.3f : -0.3f, 0.33f, i < 2 ? 0.6f : -0.6f), new Vector3(0.2f, 0.66f, 0.2f));
    }

    static void Sheep(SceneBuilder b, GameObject root, Materials m, Vector3 at, float yaw)
    {
        var sheep = b.Create("Sheep", root);
        sheep.LocalPosition = at;
        sheep.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        Prop(b, sheep, "Wool", Primitives.Sphere, m.Wool, new Vector3(0, 0.75f, 0), new Vector3(0.9f, 0.75f, 1.15f));
        Prop(b, sheep, "Head", Primitives.Box, m.Dark, new Vector3(0, 0.95f, 0.62f), new Vector3(0.34f, 0.38f, 0.4f));
        for (int i = 0; i < 4; i++)
            Prop(b, sheep, $"Leg{i}", Primitives.Box, m.Dark, new Vector3(i % 2 == 0 ? 0.22f : -0.22f, 0.22f, i < 2 ? 0.32f : -0.32f), new Vector3(0.12f, 0.44f, 0.12f));
    }

    /// <summary>The farm's materials, made per scene so nothing painted in one screen shows in another.</summary>
    sealed class Materials
    {
        public readonly Material Grass = new("Grass", Color.Rgb(0x6AB543));
        public readonly Material Field = new("Field", Color.Rgb(0xA8743F));
        public readonly Material FieldRow = new("FieldRow", Color.Rgb(0x5DA83A));
        public readonly Material Hill = new("Hill", Color.Rgb(0x5FAE45));
        public readonly Material HillFar = new("HillFar", Color.Rgb(0x7DBE62));
        /// <summary>
        /// Forty repeats over the road's 160 units make each repeat 4 units long. Keep this ratio
        /// if the road's length changes, or the dashes will stretch.
        /// </summary>
        public readonly Material Road = new("Road", Color.White, MenuTextures.Road) { mainTextureScale = new Vector2(40, 1) };
        public readonly Material Dirt = new("Dirt", Color.Rgb(0xC9A56B));
        public readonly Material Wood = new("Wood", Color.Rgb(0x9C6B3C));
        public readonly Material BarnRed = new("BarnRed", Color.Rgb(0xC0392B));
        public readonly Material BarnDoor = new("BarnDoor", Color.Rgb(0x8E2A1F));
        public readonly Material Roof = new("Roof", Color.Rgb(0x5B6270));
        /// <summary>
        /// Used well beyond the barn: the silo's band, the cows' horns and one of the four flower
        /// colours take it too, so a new colour here shows in all of them. Dark is shared in the
        /// same way between the loft, cows and sheep.
        /// </summary>
        public readonly Material Trim = new("Trim", Color.Rgb(0xF5F0E6));
        public readonly Material Dark = new("Dark", Color.Rgb(0x2A2A30));
        public readonly Material Hay = new("Hay", Color.Rgb(0xE8C15A));
        public readonly Material Silo = new("Silo", Color.Rgb(0xC7CED6));
        public readonly Material PondBed = new("PondBed", Color.Rgb(0x2C6E8F));
        public readonly Material Water = new("Water", Color.White, MenuTextures.Water) { mainTextureScale = new Vector2(2, 2) };
        public readonly Material Reed = new("Reed", Color.Rgb(0x4E8A2E));
        public readonly Material Duck = new("Duck", Color.Rgb(0xFFF6E0));
        public readonly Material Beak = new("Beak", Color.Rgb(0xFF9F1C));
        public readonly Material Bark = new("Bark", Color.Rgb(0x7A4E2D));
        public readonly Material Leaves = new("Leaves", Color.Rgb(0x3E9B3A));
        public readonly Material LeavesLight = new("LeavesLight", Color.Rgb(0x62B84A));
        public readonly Material Pine = new("Pine", Color.Rgb(0x2F7D46));
        public readonly Material CowWhite = new("CowWhite", Color.Rgb(0xF4F1EA));
        public readonly Material Pink = new("Pink", Color.Rgb(0xF2A7A7));
        public readonly Material FlowerRed = new("FlowerRed", Color.Rgb(0xE63946));
        public readonly Material FlowerYellow = new("FlowerYellow", Color.Rgb(0xFFD23F));
        public readonly Material FlowerPink = new("FlowerPink", Color.Rgb(0xFF7EB6));
        public readonly Material Wool = new("Wool", Color.Rgb(0xF7F4EC));
        public readonly Material Clouds = new("Clouds", Color.White, MenuTextures.Clouds) { Unlit = true, Transparent = true, mainTextureScale = new Vector2(6, 1) };
        /// <summary>
        /// Uses the same texture as the far card, so the offset of 0.37 and the different repeat
        /// (120 units against about 93) keep the two from lining up as copies. An alpha of 200 lets
        /// the far clouds show through.
        /// </summary>
        public readonly Material CloudsNear = new("CloudsNear", Color.Rgba(0xFFFFFF, 200), MenuTextures.Clouds) { Unlit = true, Transparent = true, mainTextureScale = new Vector2(4, 1), mainTextureOffset = new Vector2(0.37f, 0) };
        public readonly Material Stand = new("Stand", Color.Rgb(0x3B4254));
        public readonly Material StandRim = new("StandRim", Color.Rgb(0xFFC933)) { Unlit = false };
        public readonly Material TruckCab = new("MenuTruckCab", Color.Rgb(0xFF8C1A));
        /// <summary>
        /// Read when Materials is constructed, so the list of paints must have a first entry, or
        /// building the backdrop fails for any view.
        /// </summary>
        public readonly Material TruckBack = new("MenuTruckBack", Color.White, MenuTextures.BackPaints[0].Texture);
    }
}
