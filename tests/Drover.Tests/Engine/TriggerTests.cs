/*
 * Checks what a script on a moving body is told about trigger volumes, and what happens to the
 * body when a script moves it. World builds a runtime with a truck whose Listener writes down each
 * enter and leave, Volume places a trigger box, and Step runs frames so that overlaps are noticed.
 * The tests set the truck's position directly and compare the listener's list.
 */
using System.Numerics;
using Drover.Engine;

namespace Drover.Tests.Engine;

public sealed class TriggerTests
{
    sealed class Listener : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnTriggerEnter(Collider other) => Seen.Add($"enter {other.gameObject.Tag}");
        protected override void OnTriggerExit(Collider other) => Seen.Add($"leave {other.gameObject.Tag}");
    }

    static (Runtime rt, GameObject truck, Listener listener) World()
    {
        var rt = new Runtime();
        rt.Scenes.Register(new[] { new SceneDefinition("A", _ => { }) });
        rt.Scenes.LoadScene(0);
        rt.Frame(1 / 60.0);
        var truck = rt.CreateObject("Truck");
        truck.AddComponent<Rigidbody>();
        truck.AddComponent<BoxCollider>().size = new Vector3(2, 2, 6);
        return (rt, truck, truck.AddComponent<Listener>());
    }

    /// <summary>
    /// The box is 4 wide, 4 high and 1 deep before the yaw in degrees is applied. Name and tag are
    /// the same text, and the listener records the tag.
    /// </summary>
    static GameObject Volume(Runtime rt, string tag, Vector3 at, float yaw = 0)
    {
        var v = rt.CreateObject(tag);
        v.Tag = tag;
        v.Position = at;
        v.Rotation = MathUtil.FromEulerDegrees(0, yaw, 0);
        var c = v.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(4, 4, 1);
        return v;
    }

    static void Step(Runtime rt, int frames = 3)
    {
        for (int i = 0; i < frames; i++) rt.Frame(1 / 60.0);
    }

    [Fact]
    public void Entering_and_leaving_a_volume_are_told_once_each_and_re_entry_tells_again()
    {
        var (rt, truck, l) = World();
        Volume(rt, "fail", new Vector3(0, 0, 20));
        Step(rt);
        // The truck is 6 long, so its nose is at 17.5 + 3 = 20.5, past the volume's near face at
        // 19.5.
        truck.Position = new Vector3(0, 0, 17.5f); // the truck's nose reaches the volume
        Step(rt);
        // More frames inside the volume must not tell a second enter.
        Step(rt);
        truck.Position = new Vector3(0, 0, 30);
        Step(rt);
        truck.Position = new Vector3(0, 0, 20);
        Step(rt);
        Assert.Equal(new[] { "enter fail", "leave fail", "enter fail" }, l.Seen);
    }

    [Fact]
    public void A_turned_volume_is_entered_and_a_removed_volume_tells_no_exit()
    {
        var (rt, truck, l) = World();
        var v = Volume(rt, "complete", new Vector3(5.2f, 0, 0), yaw: 45);
        truck.Position = new Vector3(0, 0, 0);
        Step(rt);
        Assert.Empty(l.Seen);
        // Turned 45 degrees, the volume reaches (2 + 0.5) × 0.707 ≈ 1.77 to each side, so it
        // starts at x ≈ 3.43. The truck's side was at 1 before and is now at 4.2.
        truck.Position = new Vector3(3.2f, 0, 0);
        Step(rt);
        Assert.Equal(new[] { "enter complete" }, l.Seen);
        rt.Destroy(v);
        Step(rt);
        Assert.Equal(new[] { "enter complete" }, l.Seen);
    }

    [Fact]
    public void Moving_a_body_by_script_teleports_it_and_stops_it()
    {
        var (rt, truck, _) = World();
        var body = truck.GetComponent<Rigidbody>()!;
        body.velocity = new Vector3(0, 0, 12);
        int version = body.TeleportVersion;
        truck.Position = new Vector3(3, 0, 3);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.NotEqual(version, body.TeleportVersion);
        // Read again so that the last check covers WriteBack alone, which must move the body
        // without counting as a teleport.
        version = body.TeleportVersion;
        body.WriteBack(new Vector3(4, 0, 4), Quaternion.Identity);
        Assert.Equal(version, body.TeleportVersion);
    }
}
