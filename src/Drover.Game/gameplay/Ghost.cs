using System.Numerics;
using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Game.Gameplay;

/// <summary>
/// Where the truck of a level's best run was, every tenth of a second of its driving time: replays/best-MODE-LEVEL.ghost
/// in the data folder, a small file of its own (28 bytes a sample, about 17 KB a minute).
/// </summary>
public sealed class GhostTrack : ITruckTrack
{
    public const float Interval = 0.1f;
    const int Magic = 0x54534847; // "GHST"
    const int MaxSamples = 60 * 60 * 10;

    readonly List<(Vector3 position, Quaternion rotation)> samples;

    /// <summary>Room for ten minutes of driving is made at once, so that keeping a track allocates nothing as it goes.</summary>
    public GhostTrack(int capacity = 6000) => samples = new(capacity);

    public int Count => samples.Count;

    float ITruckTrack.Interval => Interval;

    public static string PathOf(string dataDirectory, int mode, int level) =>
        Path.Combine(dataDirectory, "replays", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"best-{mode}-{level}.ghost"));

    public void Add(Vector3 position, Quaternion rotation)
    {
        if (samples.Count < MaxSamples) samples.Add((position, rotation));
    }

    public void Clear() => samples.Clear();

    /// <summary>The truck's place at that driving time, between the samples either side; false past the end.</summary>
    public bool At(double seconds, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (samples.Count == 0 || seconds < 0) return false;
        double f = seconds / Interval;
        int i = (int)f;
        if (i >= samples.Count - 1) return false;
        float t = (float)(f - i);
        var (p0, r0) = samples[i];
        var (p1, r1) = samples[i + 1];
        position = Vector3.Lerp(p0, p1, t);
        rotation = Quaternion.Slerp(r0, r1, t);
        return true;
    }

    public void Write(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        using (var w = new BinaryWriter(File.Create(temp)))
        {
            w.Write(Magic);
            w.Write(samples.Count);
            foreach (var (p, r) in samples)
            {
                w.Write(p.X); w.Write(p.Y); w.Write(p.Z);
                w.Write(r.X); w.Write(r.Y); w.Write(r.Z); w.Write(r.W);
            }
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The track in the file, or null when there is none or it is not one.</summary>
    public static GhostTrack? Read(string path)
    {
        var facts = SafeFile.Inspect(path);
        if (facts.Kind != FileKind.Regular || facts.Size > 8 + 28L * MaxSamples) return null;
        try
        {
            using var r = new BinaryReader(File.OpenRead(path));
            if (r.ReadInt32() != Magic) return null;
            int n = r.ReadInt32();
            if (n < 2 || n > MaxSamples || facts.Size != 8 + 28L * n) return null;
            var track = new GhostTrack(n);
            for (int i = 0; i < n; i++)
            {
                var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var q = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                if (!float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W)) return null;
                track.samples.Add((p, Quaternion.Normalize(q)));
            }
            return track;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}

/// <summary>
/// A translucent truck that drives the level's best run beside the player's, from the driving start on: drawn only,
/// with no collider or body, so it touches nothing and enters no volume; hidden while a shot holds or a panel is up,
/// and when the setting "Ghost" is off.
/// </summary>
public sealed class GhostTruck : Behaviour
{
    public const string SettingKey = "Ghost";

    internal RunClock clock = null!;

    /// <summary>The truck the level will hand over (it may still be hidden as the level opens).</summary>
    internal Func<GameObject?>? truckToCome;

    GhostTrack? track;
    GameObject? ghost;
    GameObject? madeFrom;
    bool started;
    // Parts the truck hid when the ghost was made (a load it carries from the driving start): the truck's child,
    // its glass, and how many parts and corners it shows.
    readonly List<(int child, GameObject glass, int parts, int vertices)> hidden = new();
    int shownParts, shownVertices;

    public static bool SettingOn(IPreferenceStore prefs) => !prefs.HasKey(SettingKey) || prefs.GetInt(SettingKey) != 0;

    /// <summary>Frames in which the ghost was drawn.</summary>
    public int FramesShown { get; private set; }

    /// <summary>The ghost's object, once the level has a best run to show.</summary>
    public GameObject? Shown => started ? ghost : null;

    /// <summary>Shared by every ghost: a pale blue that lets the road show through.</summary>
    static readonly Material Glass = new("Ghost", Color.Rgba(0x9FD4FF, 140)) { Transparent = true };

    protected override void Start()
    {
        if (!SettingOn(Prefs) || Runtime.DataDirectory is not { } dir) return;
        track = GhostTrack.Read(GhostTrack.PathOf(dir, clock.mode, clock.LevelNumber));
        // Made as the level opens, so that the driving start only shows it: building it then was a frame's hitch.
        if (track is not null && (truckToCome?.Invoke() ?? VehicleWorld.Of(Runtime).Shown?.gameObject) is { } truck) Make(truck, hiddenApart: true);
    }

    /// <summary>
    /// The glass in the look of the truck: its drawn parts merged into one mesh. Made ahead, each part the truck hides
    /// then is merged apart, to be shown at the driving start with the truck's own.
    /// </summary>
    void Make(GameObject truck, bool hiddenApart)
    {
        if (ghost is not null) Runtime.Destroy(ghost);
        hidden.Clear();
        madeFrom = truck;
        ghost = Runtime.CreateObject("GhostTruck");
        var builders = new List<Scenes.ModelBuilder> { new() };
        if (truck.GetComponent<MeshRenderer>() is { enabled: true, sharedMesh: { } own }) builders[0].Add(own, Matrix4x4.Identity, Color.White);
        for (int i = 0; i < truck.ChildCount; i++)
        {
            var c = truck.GetChild(i);
            if (c.ActiveSelf) Merge(c, c.LocalMatrix, builders);
            else if (hiddenApart)
            {
                var apart = new List<Scenes.ModelBuilder> { new() };
                Merge(c, c.LocalMatrix, apart);
                var holder = ghost.CreateChild("Hidden");
                Glaze(holder, apart);
                Count(c, out int parts, out int vertices);
                hidden.Add((i, holder, parts, vertices));
            }
        }
        Glaze(ghost, builders);
        Count(truck, out shownParts, out shownVertices);
        ghost.SetActive(false);
    }

    static void Glaze(GameObject holder, List<Scenes.ModelBuilder> builders)
    {
        for (int i = 0; i < builders.Count; i++)
        {
            if (builders[i].VertexCount == 0) continue;
            var part = holder.CreateChild("Glass");
            var r = part.AddComponent<MeshRenderer>();
            r.sharedMesh = builders[i].Build("GhostTruck");
            r.sharedMaterial = Glass;
        }
    }

    /// <summary>Each shown part's mesh where it sits on the truck; a new mesh when one would grow past its vertex limit.</summary>
    static void Merge(GameObject node, Matrix4x4 toTruck, List<Scenes.ModelBuilder> builders)
    {
        if (node.GetComponent<MeshRenderer>() is { enabled: true, sharedMesh: { } mesh })
        {
            if (builders[^1].VertexCount + mesh.vertexCount > ushort.MaxValue) builders.Add(new());
            builders[^1].Add(mesh, toTruck, Color.White);
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var c = node.GetChild(i);
            if (c.ActiveSelf) Merge(c, c.LocalMatrix * toTruck, builders);
        }
    }

    /// <summary>The parts a merge of the node takes, and their vertices.</summary>
    static void Count(GameObject node, out int parts, out int vertices)
    {
        parts = vertices = 0;
        Tally(node, ref parts, ref vertices);

        static void Tally(GameObject n, ref int parts, ref int vertices)
        {
            if (n.GetComponent<MeshRenderer>() is { enabled: true, sharedMesh: { } mesh }) { parts++; vertices += mesh.vertexCount; }
            for (int i = 0; i < n.ChildCount; i++)
                if (n.GetChild(i).ActiveSelf) Tally(n.GetChild(i), ref parts, ref vertices);
        }
    }

    /// <summary>At the driving start: the glass made ahead, with the hidden parts the truck now shows; made again if the truck differs.</summary>
    void Begin(GameObject truck)
    {
        started = true;
        if (ghost is not null && madeFrom == truck)
        {
            int parts = shownParts, vertices = shownVertices;
            foreach (var (child, glass, p, v) in hidden)
            {
                bool on = truck.GetChild(child).ActiveSelf;
                glass.SetActive(on);
                if (on) { parts += p; vertices += v; }
            }
            Count(truck, out int nowParts, out int nowVertices);
            if (nowParts == parts && nowVertices == vertices) return;
        }
        Make(truck, hiddenApart: false);
    }

    protected override void LateUpdate()
    {
        if (track is null) return;
        if (!started)
        {
            if (!clock.Driving || VehicleWorld.Of(Runtime).Shown is not { } truck) return;
            Begin(truck.gameObject);
        }
        if (ghost is null) return;
        bool show = clock.Driving && !clock.Finished && !VehicleWorld.Of(Runtime).FollowViewHidden && !clock.PanelShown
            && track.At(clock.Seconds, out var p, out var q);
        if (ghost.ActiveSelf != show) ghost.SetActive(show);
        if (show)
        {
            track.At(clock.Seconds, out p, out q);
            ghost.SetPositionAndRotation(p, q);
            FramesShown++;
        }
    }
}
