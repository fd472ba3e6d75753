namespace Drover.Game.Scenes;

/// <summary>
/// An array field of a scene script as content fills it: each element is written once, by index, under the
/// field's name, so a level that takes another's slot fails the scene build instead of silently replacing it.
/// A field of a set length refuses an index beyond it; one without grows to the highest element filled.
/// </summary>
public sealed class SlotArray<T> where T : class
{
    /// <summary>How long a field without a set length may grow: beyond it an index is a content error.</summary>
    public const int MaxGrown = 1024;

    readonly List<T?> items;
    readonly bool grows;

    public SlotArray(string name, int length)
    {
        Name = name;
        items = new List<T?>(new T?[length]);
    }

    /// <summary>A field whose length is what its content fills.</summary>
    public SlotArray(string name)
    {
        Name = name;
        items = new List<T?>();
        grows = true;
    }

    public string Name { get; }
    public int Length => items.Count;

    /// <summary>Fills one element; a second write to the same element is a content error.</summary>
    public T Fill(int index, T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (grows && index >= items.Count && index < MaxGrown)
            while (items.Count <= index) items.Add(null);
        if ((uint)index >= (uint)items.Count)
            throw new InvalidOperationException($"{Name}[{index}] is outside the field's {items.Count} elements");
        if (items[index] is { } already)
            throw new InvalidOperationException($"{Name}[{index}] is filled twice (first with '{Describe(already)}', then with '{Describe(value)}')");
        items[index] = value;
        return value;
    }

    /// <summary>Fills the element a level names; a name of another field's element is a content error.</summary>
    public T Fill(Gameplay.LevelSlot slot, T value) => Fill(IndexOf(slot), value);

    public bool IsFilled(int index) => index < items.Count && items[index] is not null;

    /// <summary>Reads a filled element; assigning fills it (once).</summary>
    public T this[int index]
    {
        get => (index < items.Count ? items[index] : null) ?? throw new InvalidOperationException($"{Name}[{index}] is not filled yet");
        set => Fill(index, value);
    }

    /// <summary>Reads or fills the element a level names.</summary>
    public T this[Gameplay.LevelSlot slot]
    {
        get => this[IndexOf(slot)];
        set => Fill(IndexOf(slot), value);
    }

    int IndexOf(Gameplay.LevelSlot slot) =>
        slot.Field == Name ? slot.Index : throw new InvalidOperationException($"{slot} is no element of {Name}");

    /// <summary>The field's value for the script: every element must be filled by now.</summary>
    public T[] ToArray()
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i] is null) throw new InvalidOperationException($"{Name}[{i}] was never filled");
        return items.ToArray()!;
    }

    static string Describe(T value) => value is Drover.Engine.GameObject g ? g.Name : value.ToString() ?? "?";
}

/// <summary>Shorthand for the common case: an array of scene objects.</summary>
public static class Slots
{
    public static SlotArray<Drover.Engine.GameObject> Objects(string name, int length) => new(name, length);
}

/// <summary>
/// The one way content reaches a script's array fields: each field a <see cref="SlotArray{T}"/> under the field's
/// name, filled by whichever level owns each element, and written into the script once the scene is built.
/// </summary>
public sealed class SlotTable<TScript> where TScript : class
{
    readonly List<(SlotArray<Drover.Engine.GameObject> slots, Action<TScript, Drover.Engine.GameObject[]> assign)> fields = new();

    /// <summary>
    /// The array field <paramref name="name"/> of <paramref name="length"/> elements (null: as many as its content
    /// fills), given to the script by <paramref name="assign"/>.
    /// </summary>
    public SlotArray<Drover.Engine.GameObject> Field(string name, int? length, Action<TScript, Drover.Engine.GameObject[]> assign)
    {
        if (fields.Any(f => f.slots.Name == name)) throw new InvalidOperationException($"the field {name} is declared twice");
        var slots = length is { } n ? Slots.Objects(name, n) : new SlotArray<Drover.Engine.GameObject>(name);
        fields.Add((slots, assign));
        return slots;
    }

    /// <summary>Writes every field into the script; an element never filled is a content error.</summary>
    public void FillInto(TScript script)
    {
        foreach (var (slots, assign) in fields) assign(script, slots.ToArray());
    }
}
