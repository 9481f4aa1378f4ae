/*
 * Checks what TickListeners does when a callback adds or removes listeners in the middle of a
 * raise, and that a listener leaving and returning between raises allocates nothing.
 */
namespace Vornel.Tests.MatchRuntime;

using Vornel.Client.Foundation;

public class TickListenersTests
{
    [Fact]
    public void Changes_during_a_raise_count_from_the_next_one_and_changes_between_raises_allocate_nothing()
    {
        var heard = new List<string>();
        var listeners = new TickListeners("test");
        Action<int> late = t => heard.Add("late " + t);
        Action<int> first = t => heard.Add("first " + t);
        Action<int> nested = null!;
        nested = t =>
        {
            heard.Add("nested " + t);
            listeners.Remove(nested);
            listeners.Add(late);
            // A raise under a raise walks the listeners of that moment; the outer one keeps its own.
            if (t == 1)
                listeners.Raise(10);
        };
        listeners.Add(first);
        listeners.Add(nested);
        listeners.Raise(1);
        // Raise(1) runs first, then nested, which swaps itself for late and raises 10 to first and
        // late. The outer raise keeps its own list, so late never hears 1.
        Assert.Equal(["first 1", "nested 1", "first 10", "late 10", "nested 1 done"],
            heard.Append("nested 1 done").ToList());
        heard.Clear();
        listeners.Raise(2);
        Assert.Equal(["first 2", "late 2"], heard);

        // Outside a raise the array is refilled in place: a unit's listener coming and going makes nothing.
        var calls = 0;
        var quiet = new TickListeners("quiet");
        Action<int> one = _ => calls++, other = _ => calls += 10;
        quiet.Add(one);
        quiet.Add(other);
        // This raise comes before the measurement, so what it may set up is not counted.
        quiet.Raise(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            quiet.Remove(other);
            quiet.Raise(2);
            quiet.Add(other);
            quiet.Raise(3);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first raise adds 1 + 10 = 11; each round adds 1 without other and 11 with it, 12 in
        // all.
        Assert.Equal(11 + 10 * 12, calls);
        quiet.Remove(other);
        quiet.Raise(4);
        Assert.Equal(11 + 10 * 12 + 1, calls);
    }
}
