/*
 * Builds a scripted session's state as one JSON object, working from a live runtime. Write sets
 * the order of the keys: clock and scene, settings, prefs, the log, url and event lists, enabled
 * scripts, trigger volumes, then the public fields of the live scripts, with the extensions' own
 * sections slotted in at three places. Field values go through Value, which hands objects to Obj
 * and numbers to Vec and Number, so rounding and nulls are handled in one spot. The helpers write
 * into the same open writer, so each must leave it balanced. Only the field cache outlives a call.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Drover.Engine;
using Drover.Platform.Analytics;

namespace Drover.Host.Scripting;

/// <summary>Writes the one-line JSON state that a scripted session's <c>dump</c> prints.</summary>
public static class DumpWriter
{
    // Shared by every runtime of the process (tests run several at once); a class's fields never change.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static string Write(Runtime runtime, double secondsSinceStart, long frame)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            // Must be finite: unlike the settings below, the time does not pass through Number,
            // and the JSON writer throws on NaN or infinity.
            w.WriteNumber("time", Math.Round(secondsSinceStart, 3));
            w.WriteNumber("frame", frame);
            var scene = runtime.Scenes.Active;
            // Both keys are written either way, so a reader finds them even when no scene is
            // active.
            if (scene is null) { w.WriteNull("scene"); w.WriteNull("buildIndex"); }
            else { w.WriteString("scene", scene.Name); w.WriteNumber("buildIndex", scene.BuildIndex); }
            Number(w, "timeScale", runtime.Time.timeScale, 4);
            Number(w, "listenerVolume", runtime.Audio.Volume, 4);
            w.WriteNumber("targetFrameRate", runtime.App.targetFrameRate);
            w.WriteBoolean("neverSleep", runtime.App.NeverSleep);

            var ext = ScriptExtensions.Of(runtime);
            Sections(w, ext.SectionsAt(DumpPlace.BeforePrefs));

            w.WriteStartObject("prefs");
            foreach (var (k, v) in runtime.Prefs.All()) w.WriteNumber(k, v);
            w.WriteEndObject();

            w.WriteStartArray("log");
            foreach (var line in runtime.Log.TakeRecent()) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteStartArray("urls");
            foreach (var u in runtime.App.TakeOpenedUrls()) w.WriteStringValue(u);
            w.WriteEndArray();
            w.WriteStartArray("events");
            foreach (var e in AnalyticsService.Of(runtime).TakeSent()) w.WriteStringValue(e);
            w.WriteEndArray();

            Sections(w, ext.SectionsAt(DumpPlace.AfterEvents));

            WriteEnabled(w, runtime);
            WriteVolumes(w, runtime);
            Sections(w, ext.SectionsAt(DumpPlace.AfterVolumes));

            w.WriteStartObject("fields");
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var script in runtime.LiveScripts())
            {
                var cls = script.GetType().Name;
                // Counts scripts by class name without namespace, in LiveScripts order: the first
                // Goat gives Goat.speed, the second Goat#2.speed. A change in that order moves the
                // numbers to other scripts.
                int n = seen.TryGetValue(cls, out var c) ? c + 1 : 1;
                seen[cls] = n;
                var prefix = n == 1 ? cls : $"{cls}#{n}";
                foreach (var f in FieldsOf(script.GetType()))
                {
                    var value = f.GetValue(script);
                    var key = $"{prefix}.{f.Name}";
                    // A list is spread over one key per element, as in Goat.stops[0] and
                    // Goat.stops[1], so an empty list leaves no key at all while a null field is
                    // written as null. A list whose type has a formatter is written whole under
                    // its plain key. The IList test also keeps null away from IsFormatted.
                    if (value is not string && value is IList list && !IsFormatted(ext, value))
                    {
                        for (int i = 0; i < list.Count; i++)
                        {
                            w.WritePropertyName($"{key}[{i}]");
                            Value(w, ext, list[i]);
                        }
                    }
                    else
                    {
                        w.WritePropertyName(key);
                        Value(w, ext, value);
                    }
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Read only after the inner using has ended: disposing the writer flushes its buffer into
        // the stream, and before that the end of the JSON could be missing.
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The rooms' own sections at one place of the line.</summary>
    static void Sections(Utf8JsonWriter w, IEnumerable<(string name, Action<Utf8JsonWriter> write)> sections)
    {
        foreach (var (name, write) in sections)
        {
            // The name is already written when the callback runs, so the callback must write
            // exactly one complete value, such as a number or a closed object.
            w.WritePropertyName(name);
            write(w);
        }
    }

    /// <summary>Whether each script on a shown object is enabled, disabled ones too (a mover or animator that never started shows here).</summary>
    static void WriteEnabled(Utf8JsonWriter w, Runtime runtime)
    {
        w.WriteStartObject("enabled");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var scripts = new List<Behaviour>();
        void Walk(GameObject o)
        {
            // An inactive object cuts off its whole subtree. Otherwise its own scripts are listed
            // before its children's, and that order decides which script gets a #2 below.
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.Components) if (c is Behaviour b) scripts.Add(b);
            foreach (var ch in o.Children) Walk(ch);
        }
        runtime.ForEachRoot(Walk);
        var names = ManagerNames(runtime);
        var holders = new Dictionary<GameObject, string>();
        foreach (var b in scripts)
        {
            var o = b.gameObject;
            // A name from a manager's field wins over the path. It is kept per object, so an
            // object with several scripts has its siblings scanned only once.
            if (!holders.TryGetValue(o, out var holder)) holders[o] = holder = names.TryGetValue(o, out var n) ? n : PathOf(o);
            // The count separates two scripts of one class on one object, .../Mover and
            // .../Mover#2, and also scripts on scene roots that share a name, since PathOf gives
            // roots no number.
            w.WriteBoolean(Numbered(seen, $"{holder}/{b.GetType().Name}"), b.Enabled);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Objects the managers hold in a field, by that field (<c>GameManager.extraob[9]</c>), the first field that
    /// holds an object naming it; so a script's name in the dump stays put when a level gains a prop.
    /// </summary>
    static Dictionary<GameObject, string> ManagerNames(Runtime runtime)
    {
        var names = new Dictionary<GameObject, string>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var script in runtime.LiveScripts())
        {
            var cls = script.GetType().Name;
            // Numbered over LiveScripts as the fields section is, so a manager's prefix here
            // matches its prefix there while that order holds.
            var prefix = Numbered(seen, cls);
            if (!cls.Contains("Manager", StringComparison.Ordinal)) continue;
            foreach (var f in FieldsOf(script.GetType()))
            {
                switch (f.GetValue(script))
                {
                    case GameObject go: names.TryAdd(go, $"{prefix}.{f.Name}"); break;
                    // An array gives its element type directly; a List<GameObject> gives none, so
                    // its first generic argument is used. When neither exists the test gets null,
                    // which is false, and the list is passed over. Null elements are skipped but
                    // still use up their index.
                    case IList list when typeof(GameObject).IsAssignableFrom(list.GetType().GetElementType() ?? list.GetType().GetGenericArguments().FirstOrDefault()):
                        for (int i = 0; i < list.Count; i++)
                            if (list[i] is GameObject el) names.TryAdd(el, $"{prefix}.{f.Name}[{i}]");
                        break;
                }
            }
        }
        return names;
    }

    /// <summary>
    /// The object's names from its scene root down, <c>Level5/ZooArch/Gate</c>; the second of two siblings that
    /// share a name is <c>goat#2</c>.
    /// </summary>
    static string PathOf(GameObject o)
    {
        var parts = new List<string>();
        for (var x = o; x is not null; x = x.Parent)
        {
            var siblings = x.Parent?.Children;
            // Counts the earlier siblings of the same name: among goat, fence, goat the last finds
            // one before it and becomes goat#2. A sibling added after it changes nothing; a
            // namesake put before it shifts the number.
            int n = 1;
            if (siblings is not null)
                for (int i = 0; i < siblings.Count && siblings[i] != x; i++)
                    if (siblings[i].Name == x.Name) n++;
            parts.Add(n == 1 ? x.Name : $"{x.Name}#{n}");
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The live trigger volumes by tag, each at its centre.</summary>
    static void WriteVolumes(Utf8JsonWriter w, Runtime runtime)
    {
        w.WriteStartObject("volumes");
        // Tags are sorted by ordinal value, so their order depends on neither culture nor
        // registration; within a tag the colliders keep the order of the Colliders list.
        foreach (var group in runtime.Triggers.Colliders.Where(c => c.isTrigger && c.IsLive).GroupBy(c => c.gameObject.Tag).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            w.WriteStartArray(group.Key);
            foreach (var c in group)
            {
                var p = c.WorldBox().Center;
                Vec(w, p.X, p.Y, p.Z);
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Each call moves the count in the caller's dictionary, so call it once per item: three calls
    /// with Goat give Goat, Goat#2 and Goat#3. A fresh dictionary starts again at the plain name.
    /// </summary>
    static string Numbered(Dictionary<string, int> seen, string cls)
    {
        int n = seen.TryGetValue(cls, out var c) ? c + 1 : 1;
        seen[cls] = n;
        return n == 1 ? cls : $"{cls}#{n}";
    }

    /// <summary>
    /// The value must not be null, as its type is asked for.
    /// </summary>
    static bool IsFormatted(ScriptExtensions ext, object value) => ext.FormatterFor(value.GetType()) is not null;

    /// <summary>
    /// Lists the public instance fields of a script class, once per type, then from the cache.
    /// Callers get the cached array itself and must not change it.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Behaviour keeps the public fields of every script class")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Behaviour keeps the public fields of every script class")]
    static FieldInfo[] FieldsOf(Type t)
    {
        if (fieldCache.TryGetValue(t, out var f)) return f;
        // Declared order, the class's own fields before those it inherits.
        var list = new List<FieldInfo>();
        // Stops short of Behaviour, so the engine base's own fields stay out of the dump.
        for (var x = t; x is not null && x != typeof(Behaviour); x = x.BaseType)
        {
            // DeclaredOnly makes each level of the class chain give only its own fields; without
            // it inherited ones would come up again at every level.
            var declared = x.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Compiled ahead of time there are no metadata tokens, and the fields come in declared order already.
            list.AddRange(System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? declared.OrderBy(fi => fi.MetadataToken) : declared);
        }
        f = list.ToArray();
        // Two threads that miss at the same time both build the array and the later one stays;
        // both hold the same fields in the same order.
        fieldCache[t] = f;
        return f;
    }

    /// <summary>
    /// Works in three steps: plain values, then an extension's formatter, then engine types. A
    /// formatter can therefore replace how a Material or GameObject is written, but is not asked
    /// about numbers, strings, enums or vectors.
    /// </summary>
    static void Value(Utf8JsonWriter w, ScriptExtensions ext, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float fl: Number(w, fl, 4); return;
            case double d: Number(w, d, 4); return;
            // An enum is written as its number, not its name: ReplayWish.Normal would come out as
            // 2.
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); return;
            case Vector2 v2: Vec(w, v2.X, v2.Y); return;
            case Vector3 v3: Vec(w, v3.X, v3.Y, v3.Z); return;
        }
        var fmt = ext.FormatterFor(value.GetType());
        if (fmt is not null) { fmt(w, value); return; }
        switch (value)
        {
            case GameObject go: Obj(w, ext, go); return;
            // Another script is given by class name alone, without its fields, so scripts that
            // refer to each other cannot lead to endless nesting. Once its object is destroyed it
            // is written as null.
            case Behaviour script: w.WriteStringValue(script.gameObject.IsDestroyed ? null : script.GetType().Name); return;
            case Component comp: Obj(w, ext, comp.gameObject); return;
            case Material m:
                w.WriteStartObject();
                w.WriteString("name", m.Name);
                w.WriteString("mainTexture", m.mainTexture?.Name);
                w.WritePropertyName("offset");
                Vec(w, m.mainTextureOffset.X, m.mainTextureOffset.Y);
                w.WriteEndObject();
                return;
            case Texture t: w.WriteStringValue(t.Name); return;
            case AudioClip a: w.WriteStringValue(a.Name); return;
            case Mesh mesh: w.WriteStringValue(mesh.Name); return;
            // Other types become culture-invariant text, so a byte of 7 is the string "7", and a
            // type without its own ToString shows its type name.
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); return;
        }
    }

    /// <summary>
    /// Rounds each part to three digits, which also hides the float's widening to double: 0.1f
    /// comes out as 0.1. A part that is not finite becomes null in its place, so the array keeps
    /// its length.
    /// </summary>
    static void Vec(Utf8JsonWriter w, params float[] parts)
    {
        w.WriteStartArray();
        foreach (var p in parts) Number(w, p, 3);
        w.WriteEndArray();
    }

    /// <summary>A rounded number; a value that is not finite (a fault somewhere) is written as null, never as invalid JSON.</summary>
    static void Number(Utf8JsonWriter w, double v, int digits)
    {
        if (!double.IsFinite(v)) { w.WriteNullValue(); return; }
        // Ties go to the even digit: 0.0625 at three digits gives 0.062.
        double r = Math.Round(v, digits);
        // A small negative such as -0.00004 rounds to negative zero at four digits, which would
        // print as -0; the comparison holds for it too, so plain 0 is written.
        w.WriteNumberValue(r == 0 ? 0 : r);
    }

    static void Number(Utf8JsonWriter w, string name, double v, int digits)
    {
        w.WritePropertyName(name);
        Number(w, v, digits);
    }

    /// <summary>
    /// Writes an object's state, with null for one that is missing or destroyed. The keys text,
    /// interactable, playing, drag and speed appear only when the matching component is there.
    /// </summary>
    static void Obj(Utf8JsonWriter w, ScriptExtensions ext, GameObject? go)
    {
        if (go is null || go.IsDestroyed) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteBoolean("active", go.ActiveSelf);
        w.WriteStartArray("children");
        // Direct children only, in order: three children with the middle one switched off give
        // [true,false,true].
        foreach (var c in go.Children) w.WriteBooleanValue(c.ActiveSelf);
        w.WriteEndArray();
        if (go.GetComponent<Text>() is { } text) w.WriteString("text", text.text);
        if (go.GetComponent<Button>() is { } button) w.WriteBoolean("interactable", button.interactable);
        if (go.GetComponent<AudioSource>() is { } audio) w.WriteBoolean("playing", audio.isPlaying);
        w.WritePropertyName("position");
        var p = go.Position;
        Vec(w, p.X, p.Y, p.Z);
        w.WritePropertyName("rotation");
        var r = go.EulerAngles;
        Vec(w, r.X, r.Y, r.Z);
        if (go.GetComponent<Rigidbody>() is { } body)
        {
            Number(w, "drag", body.drag, 4);
            Number(w, "speed", body.Speed, 3);
        }
        // Runs while the object is still open, so an extra must write whole name and value pairs,
        // under names not used above, as the writer does not check for duplicates.
        foreach (var extra in ext.ObjectExtras) extra(w, go);
        w.WriteEndObject();
    }
}
