namespace Drover.Game.Scenes;

/// <summary>
/// An array field of a scene script as content fills it: each element is written once, by index, under the
/// field's name, so a level that takes another's slot fails the scene build instead of silently replacing it.
/// </summary>
public sealed class SlotArray<T> where T : class
{
    readonly T?[] items;

    public SlotArray(string name, int length)
    {
        Name = name;
        items = new T?[length];
    }

    public string Name { get; }
    public int Length => items.Length;

    /// <summary>Fills one element; a second write to the same element is a content error.</summary>
    public T Fill(int index, T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if ((uint)index >= (uint)items.Length)
            throw new InvalidOperationException($"{Name}[{index}] is outside the field's {items.Length} elements");
        if (items[index] is { } already)
            throw new InvalidOperationException($"{Name}[{index}] is filled twice (first with '{Describe(already)}', then with '{Describe(value)}')");
        items[index] = value;
        return value;
    }

    public bool IsFilled(int index) => items[index] is not null;

    /// <summary>Reads a filled element; assigning fills it (once).</summary>
    public T this[int index]
    {
        get => items[index] ?? throw new InvalidOperationException($"{Name}[{index}] is not filled yet");
        set => Fill(index, value);
    }

    /// <summary>The field's value for the script: every element must be filled by now.</summary>
    public T[] ToArray()
    {
        for (int i = 0; i < items.Length; i++)
            if (items[i] is null) throw new InvalidOperationException($"{Name}[{i}] was never filled");
        return (T[])items.Clone();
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

    /// <summary>The array field <paramref name="name"/> of <paramref name="length"/> elements, given to the script by <paramref name="assign"/>.</summary>
    public SlotArray<Drover.Engine.GameObject> Field(string name, int length, Action<TScript, Drover.Engine.GameObject[]> assign)
    {
        if (fields.Any(f => f.slots.Name == name)) throw new InvalidOperationException($"the field {name} is declared twice");
        var slots = Slots.Objects(name, length);
        fields.Add((slots, assign));
        return slots;
    }

    /// <summary>Writes every field into the script; an element never filled is a content error.</summary>
    public void FillInto(TScript script)
    {
        foreach (var (slots, assign) in fields) assign(script, slots.ToArray());
    }
}
