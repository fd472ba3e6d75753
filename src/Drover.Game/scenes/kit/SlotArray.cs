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
