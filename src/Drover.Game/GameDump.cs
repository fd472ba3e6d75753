/*
 * Hands ScriptExtensions callbacks that each write one JSON object, reading the session or the
 * live scripts when the callback runs rather than at registration. The two sections that walk live
 * scripts share Numbered, which keeps their property names apart, and Number, which writes their
 * values.
 */
using System.Text.Json;
using Drover.Engine;
using Drover.Game.Effects;
using Drover.Game.Gameplay;

namespace Drover.Game;

/// <summary>The game's own sections of a scripted session's dump: the screens' hand-over statics, the scrolling textures and the drag-turned stands.</summary>
static class GameDump
{
    public static void Register(Runtime runtime)
    {
        var ext = ScriptExtensions.Of(runtime);
        ext.AddDumpSection("statics", w =>
        {
            var session = PlaySession.Of(runtime);
            w.WriteStartObject();
            w.WriteNumber("LevelSelection.LevelNo", session.LevelNo);
            w.WriteNumber("LevelSelection2.LevelNo", session.LevelNo2);
            w.WriteNumber("Vehicalselection._index", session.VehicleIndex);
            w.WriteEndObject();
        }, DumpPlace.BeforePrefs);
        ext.AddDumpSection("scrolling", w =>
        {
            // Made anew on each run of the callback, so the numbering starts over with every dump.
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            w.WriteStartObject();
            foreach (var s in runtime.LiveScripts().OfType<Animationtexture>())
            {
                w.WritePropertyName(Numbered(seen, s.GetType().Name));
                // A script without a renderer, or whose renderer has no material of its own, still
                // gets its name, with null as the value.
                var offset = s.gameObject.GetComponent<MeshRenderer>()?.OwnMaterial?.mainTextureOffset;
                if (offset is { } o)
                {
                    w.WriteStartArray();
                    Number(w, o.X);
                    Number(w, o.Y);
                    w.WriteEndArray();
                }
                else w.WriteNullValue();
            }
            w.WriteEndObject();
        }, DumpPlace.AfterVolumes);
        ext.AddDumpSection("turns", w =>
        {
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            w.WriteStartObject();
            foreach (var s in runtime.LiveScripts().OfType<DragTurn>())
            {
                w.WritePropertyName(Numbered(seen, s.GetType().Name));
                Number(w, s.gameObject.EulerAngles.Y);
            }
            w.WriteEndObject();
        }, DumpPlace.AfterVolumes);
    }

    /// <summary>
    /// Counts a class name's uses in the caller's dictionary, since a repeated name would give the
    /// object duplicate keys: three Foo scripts come out as Foo, Foo#2, Foo#3, in the order they
    /// are listed.
    /// </summary>
    static string Numbered(Dictionary<string, int> seen, string cls)
    {
        int n = seen.TryGetValue(cls, out var c) ? c + 1 : 1;
        seen[cls] = n;
        return n == 1 ? cls : $"{cls}#{n}";
    }

    /// <summary>Rounded to three places as every number of the dump; a value that is not finite is null.</summary>
    static void Number(Utf8JsonWriter w, double v)
    {
        if (!double.IsFinite(v)) { w.WriteNullValue(); return; }
        double r = Math.Round(v, 3);
        // Rounding a small negative such as -0.0002 gives negative zero, which would be written as
        // -0; comparing equal to 0, it is replaced by plain 0.
        w.WriteNumberValue(r == 0 ? 0 : r);
    }
}
