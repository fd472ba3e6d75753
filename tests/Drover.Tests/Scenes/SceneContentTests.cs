/*
 * Loads each scene of the catalogue and reads its scripts by reflection to find reference fields
 * left empty. The nullable annotations in the scripts' source decide which fields may be null, so
 * marking a field nullable exempts it. Gaps are collected first and reported together, so one
 * failure lists them all for that scene.
 */
using System.Collections;
using System.Reflection;
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Tests.Scenes;

/// <summary>
/// Every scene fills every field its scripts rely on: a scene-object, component, material or texture field that
/// is not declared nullable holds something, and so does every element of such arrays and lists.
/// </summary>
public sealed class SceneContentTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in SceneCatalog.All) data.Add(s.Name);
        return data;
    }

    /// <summary>
    /// Subclasses of `GameObject` and `Component` count, while materials, textures and audio clips
    /// must match the declared type exactly.
    /// </summary>
    static bool Reference(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Material) || t == typeof(Drover.Engine.Texture) || t == typeof(AudioClip);

    /// <summary>
    /// Gives null for anything but an array or a `List&lt;&gt;`, so other collections are not
    /// looked into.
    /// </summary>
    static Type? ElementOf(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_field_a_script_reaches_is_filled(string scene)
    {
        var game = new TestGame();
        game.Load(scene);
        var nullability = new NullabilityInfoContext();
        var missing = new List<string>();
        var scripts = new List<Behaviour>();
        // Inactive objects are included, so the content of hidden levels is checked too.
        foreach (var root in game.Runtime.Scenes.Active!.RootObjects) root.GetComponentsInChildren(scripts, includeInactive: true);
        foreach (var script in scripts)
        {
            // `DeclaredOnly` yields one class's fields at a time, so walking up the base types
            // visits each field once. The walk stops before `Behaviour`, whose own fields are not
            // checked.
            for (var t = script.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                {
                    var element = ElementOf(f.FieldType);
                    if (!Reference(f.FieldType) && (element is null || !Reference(element))) continue;
                    var info = nullability.Create(f);
                    if (info.ReadState == NullabilityState.Nullable) continue;
                    var value = f.GetValue(script);
                    var where = $"{script.GetType().Name} on '{script.gameObject.Name}'.{f.Name}";
                    if (value is null) { missing.Add(where); continue; }
                    if (element is null || value is not IList list) continue;
                    // An array's element annotation is in `ElementType`, a list's in its generic
                    // argument. A `List<GameObject?>` may hold nulls, but the list itself must
                    // still exist.
                    bool elementsOptional = (info.ElementType ?? info.GenericTypeArguments.FirstOrDefault())?.ReadState == NullabilityState.Nullable;
                    if (elementsOptional) continue;
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is null) missing.Add($"{where}[{i}]");
                }
        }
        Assert.True(missing.Count == 0, $"{scene}: unfilled fields:\n  " + string.Join("\n  ", missing));
    }
}
