using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode2;

/// <summary>
/// A small scene shaped like "Gameplay2": every field of <see cref="GameManager2"/> filled with plain objects, laid
/// out as the mode-two scripts expect them (hidden where the scene hides them), four vehicles that carry a body,
/// a collider, a vehicle controller, their load children and a <see cref="Player2"/>, over a ground box.
/// </summary>
static class Mode2Fixture
{
    public const string Name = "Gameplay2Fixture";

    /// <summary>The lens's far clip before any tier, and the follow camera's view before any level sets it.</summary>
    public const float SceneFarClip = 110f, SceneDistance = 20f, SceneHeight = 8f;

    static readonly AudioClip tone = new("fixture-tone", new float[4410], 44100);

    public static void Build(SceneBuilder b)
    {
        var ground = b.Create("Ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000, 1, 2000);

        var gm = b.Create("GameManager2").AddComponent<GameManager2>();
        gm.levels = Many(b, "levels", 10, shown: false);
        gm.startpos = Many(b, "startpos", 10, shown: true);
        for (int i = 0; i < 10; i++)
        {
            // Each level starts somewhere else, facing its own way.
            gm.startpos[i].Position = new Vector3(40 * i - 200, 0.2f, 15 + 3 * i);
            gm.startpos[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * (i + 1));
        }
        gm.Players = Enumerable.Range(0, 4).Select(i => Vehicle(b, gm, i)).ToArray();
        gm.Level_cams = Many(b, "Level_cams", 10, shown: false);
        foreach (var cam in gm.Level_cams) cam.AddComponent<Camera>();
        gm.partical_system = Many(b, "partical_system", 2, shown: false);
        gm.extraob = Many(b, "extraob", 2, shown: false);
        gm.instructionpanel = Many(b, "instructionpanel", 10, shown: false);
        gm.closeobjects = Many(b, "closeobjects", 3, shown: true);
        gm.checkpoints = Many(b, "checkpoints", 10, shown: false);
        gm.ui = b.Create("ui");
        var follow = FollowCamera.Create(b);
        follow.Lens.farClipPlane = SceneFarClip;
        follow.distance = SceneDistance;
        follow.height = SceneHeight;
        gm.rcc_cam = follow.gameObject;
        gm.completepanel = Hidden(b, "completepanel");
        gm.pause_p = Hidden(b, "pause_p");
        gm.fail_p = Hidden(b, "fail_p");
        gm.panelanim = Hidden(b, "panelanim");
        gm.adloadingpanel = Hidden(b, "adloadingpanel");
        gm.levelcoins = b.Create("levelcoins").AddComponent<Text>();
        gm.totalcoins = b.Create("totalcoins").AddComponent<Text>();
        gm.failtotalcoins = b.Create("failtotalcoins").AddComponent<Text>();
        var sounds = b.Create("allsounds");
        gm.allsounds = Enumerable.Range(0, 13).Select(i =>
        {
            var s = b.Create($"allsounds{i}", sounds).AddComponent<AudioSource>();
            s.clip = tone;
            return s;
        }).ToArray();
    }

    static GameObject Vehicle(SceneBuilder b, GameManager2 gm, int index)
    {
        var v = b.Create($"Players{index}");
        for (int k = 0; k < Mode2Game.LoadChildren[index]; k++) Hidden(b, $"Load{k}", v);
        var body = v.AddComponent<Rigidbody>();
        body.mass = 6000;
        body.drag = 0.1f;
        var box = v.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1.4f, 0);
        box.size = new Vector3(2.4f, 2.4f, 7f);
        v.AddComponent<VehicleController>();
        v.AddComponent<Player2>().manager = gm;
        v.SetActive(false);
        return v;
    }

    static GameObject[] Many(SceneBuilder b, string field, int count, bool shown)
    {
        var parent = b.Create(field);
        return Enumerable.Range(0, count).Select(i =>
        {
            var o = b.Create($"{field}{i}", parent);
            o.SetActive(shown);
            return o;
        }).ToArray();
    }

    static GameObject Hidden(SceneBuilder b, string name, GameObject? parent = null)
    {
        var o = b.Create(name, parent);
        o.SetActive(false);
        return o;
    }
}
