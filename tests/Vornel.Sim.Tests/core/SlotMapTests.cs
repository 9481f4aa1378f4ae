/*
 * Pins the behaviour of a map with small integer keys and a fixed number of slots against that of
 * a dictionary: presence, reads, removal, clearing and equality. The room comes from the second
 * type argument, and presence is tracked apart from the stored value.
 */
namespace Vornel.Sim.Tests;

public class SlotMapTests
{
    [Fact]
    public void A_slot_map_answers_as_the_dictionary_it_replaces_for_set_read_remove_and_clear()
    {
        var map = new SlotMap<Fixed, TypeRoom<Fixed>>();
        Assert.Equal(0, map.Count);
        map[3] = Fixed.Create(5);
        map[0] = Fixed.ZERO; // a default value is still present
        // Setting key 3 again replaces 5 with 7 and leaves the count at 2.
        map[3] = Fixed.Create(7);
        Assert.Equal(2, map.Count);
        Assert.True(map.TryGetValue(0, out var zero) && zero == Fixed.ZERO);
        Assert.Equal(Fixed.Create(7), map[3]);
        Assert.False(map.TryGetValue(1, out var none));
        Assert.Equal(Fixed.ZERO, none);
        Assert.Throws<KeyNotFoundException>(() => map[1]);

        Assert.True(map.Remove(3));
        Assert.False(map.Remove(3));
        Assert.False(map.ContainsKey(3));
        Assert.Equal(1, map.Count);
        map.Clear();
        Assert.Equal(0, map.Count);
        Assert.False(map.ContainsKey(0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void A_key_outside_the_room_is_never_present_and_cannot_be_set(int key)
    {
        // With a room of 4 the usable keys are 0 to 3, so 4 is the first one outside. Reading and
        // removing such keys answers false, and only setting throws.
        Assert.Equal(4, SlotMap<int, SlotRoom<int>>.Room);
        var map = new SlotMap<int, SlotRoom<int>>();
        Assert.False(map.ContainsKey(key));
        Assert.False(map.TryGetValue(key, out _));
        Assert.False(map.Remove(key));
        Assert.Throws<ArgumentOutOfRangeException>(() => map[key] = 1);
        Assert.Equal(0, map.Count);
    }

    [Fact]
    public void Two_slot_maps_are_equal_when_they_hold_the_same_keys_with_equal_values()
    {
        var a = new SlotMap<int, SlotRoom<int>>();
        var b = new SlotMap<int, SlotRoom<int>>();
        a[1] = 4;
        b[1] = 4;
        Assert.Equal(a, b);
        // The value 0 is what an empty slot would read as, so the maps differ here by presence
        // alone.
        b[2] = 0;
        Assert.NotEqual(a, b);
        b.Remove(2);
        b[1] = 5;
        Assert.NotEqual(a, b);
    }
}
