/*
 * Checks that a SlotArray takes one write per slot and fails loudly on misuse. Tests fill slots
 * through Fill or the indexer, then read them back through the indexer, IsFilled or ToArray, which
 * demands that no gap is left. The game is there to create the objects that go into the slots.
 */
using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Tests.Scenes;

/// <summary>Content fills each element of a script's array once: a clash between two levels stops the scene build.</summary>
public sealed class SlotArrayTests
{
    [Fact]
    public void A_second_write_to_a_slot_throws_and_names_the_slot_and_both_objects()
    {
        var g = new TestGame();
        var slots = Slots.Objects("extraob", 12);
        var first = slots.Fill(3, g.Runtime.CreateObject("goats"));
        // The indexer's setter obeys the same rule as Fill, so the second assignment to slot 4
        // below throws too.
        slots[4] = g.Runtime.CreateObject("cows");

        var e = Assert.Throws<InvalidOperationException>(() => slots.Fill(3, g.Runtime.CreateObject("chickens")));
        Assert.Contains("extraob[3]", e.Message);
        Assert.Contains("goats", e.Message);
        Assert.Contains("chickens", e.Message);
        Assert.Throws<InvalidOperationException>(() => slots[4] = g.Runtime.CreateObject("deer"));
        // The refused write must leave the first occupant in place.
        Assert.Same(first, slots[3]);
    }

    [Fact]
    public void Slots_outside_the_field_or_never_filled_are_content_errors()
    {
        var g = new TestGame();
        var slots = Slots.Objects("Level_cams", 2);
        // With length 2 the valid indices are 0 and 1, so 2 is the first one outside.
        Assert.Throws<InvalidOperationException>(() => slots.Fill(2, g.Runtime.CreateObject("cam")));
        slots.Fill(0, g.Runtime.CreateObject("cam0"));
        Assert.False(slots.IsFilled(1));
        Assert.Contains("Level_cams[1]", Assert.Throws<InvalidOperationException>(() => slots.ToArray()).Message);
        // Reading an unfilled slot throws instead of handing back null.
        Assert.Throws<InvalidOperationException>(() => slots[1]);
    }

    [Fact]
    public void A_field_without_a_set_length_is_as_long_as_its_content_fills_it_and_still_refuses_a_gap()
    {
        var g = new TestGame();
        var slots = new SlotArray<GameObject>("cutscenes");
        slots.Fill(2, g.Runtime.CreateObject("third"));
        slots.Fill(0, g.Runtime.CreateObject("first"));
        // The length is the highest filled index plus one, here 2 + 1, whatever the order of
        // filling.
        Assert.Equal(3, slots.Length);
        var e = Assert.Throws<InvalidOperationException>(() => slots.ToArray());
        Assert.Contains("cutscenes[1] was never filled", e.Message);
        slots.Fill(1, g.Runtime.CreateObject("second"));
        Assert.Equal(new[] { "first", "second", "third" }, slots.ToArray().Select(o => o.Name));
        // MaxGrown itself is already refused, which bounds how far an array without a set length
        // can grow.
        Assert.Throws<InvalidOperationException>(() => slots.Fill(SlotArray<GameObject>.MaxGrown, g.Runtime.CreateObject("far")));
    }
}
