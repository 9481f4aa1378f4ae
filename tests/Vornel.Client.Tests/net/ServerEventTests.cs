/*
 * Tests the life of a server event: registration by name, creation, reading its data, applying
 * itself and notifying listeners, and then the readers that convert JSON values into fields.
 * ProbeEvent is a small event whose effect is a line in a static list, and Dispatch takes it
 * through the same steps as a socket would. Registrations, listeners and the clock are static, so
 * the constructor registers only what is missing and each test removes the listeners it added. The
 * conversion tests skip dispatch and call the readers on a parsed row.
 */
using Vornel.Tests.Data;

namespace Vornel.Tests.Net;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

public sealed class ProbeEvent : ServerEvent
{
    /// <summary>
    /// Static because Instantiate creates the event and the test holds no reference to it. The
    /// constructor and Dispose of the test class clear it.
    /// </summary>
    public static readonly List<string> Applied = new();
    public int value;

    public override void Deserialize(Dictionary<string, object?>? src) => UpdateFromSource(src, "value", ref value);

    public override void Execute()
    {
        // The entry is added before the base call, so a listener that looks at Applied already
        // finds this event in it.
        Applied.Add("applied " + value);
        base.Execute();
    }
}

[Collection(GlobalState.Name)]
public sealed class ServerEventTests : System.IDisposable
{
    private readonly FakeClock _clock = new();
    private readonly List<string> _heard = new();

    public ServerEventTests()
    {
        // Registering a name twice throws, and registrations outlive a test instance, so each step
        // is guarded. SignInEvent stands for the whole set that RegisterEvents adds.
        if (!ServerEvent.IsRegistered("SignInEvent"))
            ServerEvent.RegisterEvents();
        if (!ServerEvent.IsRegistered(nameof(ProbeEvent)))
            ServerEvent.Register(typeof(ProbeEvent));
        ProbeEvent.Applied.Clear();
        Utils.Clock = _clock;
    }

    public void Dispose()
    {
        Utils.Clock = TimeProvider.System;
        ProbeEvent.Applied.Clear();
    }

    [Fact]
    public void EveryEventNameIsRegisteredOnce()
    {
        // The number is tied to EventNames: adding or removing an event name means changing it
        // here.
        Assert.Equal(67, ServerEvent.EventNames.Distinct().Count());
        Assert.All(ServerEvent.EventNames, n => Assert.True(ServerEvent.IsRegistered(n), n));
        // The constructor has already registered ProbeEvent, so this is a second registration
        // under the same name.
        Assert.Throws<ArgumentException>(() => ServerEvent.Register(typeof(ProbeEvent)));
    }

    [Fact]
    public void ANameIsBoundToItsClassOrToThePlainEvent()
    {
        // Every name now has its class; each instance is new and carries the name it was created under.
        var rotation = ServerEvent.Instantiate("MapCycleUpdateEvent");
        Assert.IsType<MapCycleUpdateEvent>(rotation);
        Assert.IsType<SignInErrorEvent>(ServerEvent.Instantiate("SignInErrorEvent"));
        Assert.Equal("MapCycleUpdateEvent", rotation.name);
        // Two messages with the same name must not share an object, or the data of one would
        // overwrite the other's.
        Assert.NotSame(rotation, ServerEvent.Instantiate("MapCycleUpdateEvent"));
        Assert.All(ServerEvent.EventNames, n => Assert.Equal(n, ServerEvent.Instantiate(n).GetType().Name));
    }

    [Fact]
    public void UnregisteredNamesFail()
    {
        ServerEvent.Callback listener = _ => { };
        Assert.Throws<KeyNotFoundException>(() => ServerEvent.Instantiate("NoSuchEvent"));
        Assert.Throws<KeyNotFoundException>(() => ServerEvent.AddListener("NoSuchEvent", listener));
        Assert.Throws<KeyNotFoundException>(() => ServerEvent.RemoveListener("NoSuchEvent", listener));
    }

    [Fact]
    public void ListenersRunAfterTheEventAppliedItselfFromACopyOfTheList()
    {
        ServerEvent.Callback late = _ => _heard.Add("late");
        // Assigned null first because the lambda below names the variable in order to remove
        // itself.
        ServerEvent.Callback once = null!;
        once = e =>
        {
            _heard.Add("once " + ((ProbeEvent)e).value + " after " + ProbeEvent.Applied.Count);
            // The list changes while it is being notified. During event 1 Record still runs and
            // "late" does not, as the copy holds once and Record. Event 2 sees the changed list:
            // Record, then late.
            ServerEvent.RemoveListener(nameof(ProbeEvent), once);
            ServerEvent.AddListener(nameof(ProbeEvent), late);
        };
        ServerEvent.AddListener(nameof(ProbeEvent), once);
        ServerEvent.AddListener(nameof(ProbeEvent), Record);
        var executed = new List<string?>();
        Action<ServerEvent> onExecuted = e => executed.Add(e.name);
        ServerEvent.OnExecuted += onExecuted;
        try
        {
            Dispatch(nameof(ProbeEvent), """{"value": 1}""");
            Dispatch(nameof(ProbeEvent), """{"value": 2}""");
        }
        finally
        {
            // Listeners are static and would hear later tests' events. The "once" listener is not
            // removed here, as it took itself off during the first dispatch.
            ServerEvent.OnExecuted -= onExecuted;
            ServerEvent.RemoveListener(nameof(ProbeEvent), Record);
            ServerEvent.RemoveListener(nameof(ProbeEvent), late);
        }

        Assert.Equal(["once 1 after 1", "record 1", "record 2", "late"], _heard);
        Assert.Equal([nameof(ProbeEvent), nameof(ProbeEvent)], executed);
    }

    [Fact]
    public void AnEventWithoutListenersStillAppliesItself()
    {
        Dispatch(nameof(ProbeEvent), """{"value": 3}""");
        Assert.Equal(["applied 3"], ProbeEvent.Applied);
    }

    [Fact]
    public void AListenerThatFailsStopsTheNotification()
    {
        ServerEvent.Callback failing = _ => throw new InvalidOperationException("listener");
        // The failing listener is added first, so Record would be the next to run and an empty
        // _heard proves that the notification stopped.
        ServerEvent.AddListener(nameof(ProbeEvent), failing);
        ServerEvent.AddListener(nameof(ProbeEvent), Record);
        try
        {
            // Null data is accepted by the reader, so the exception comes from the listener and
            // reaches the caller of the dispatch.
            Assert.Throws<InvalidOperationException>(() => Dispatch(nameof(ProbeEvent), null));
        }
        finally
        {
            ServerEvent.RemoveListener(nameof(ProbeEvent), failing);
            ServerEvent.RemoveListener(nameof(ProbeEvent), Record);
        }
        Assert.Empty(_heard);
    }

    /// <summary>
    /// Halves round to the even neighbour for whole numbers: 2.5 gives 2 and 3.5 gives 4. A key
    /// present with null or false writes 0, whereas an absent key leaves the target alone. The text
    /// reader takes only text, so a number under the key turns "kept" into null.
    /// </summary>
    [Theory]
    [InlineData("""{"v": 7}""", 7, 7L, 7f, null)]
    [InlineData("""{"v": 2.5}""", 2, 2L, 2.5f, null)]
    [InlineData("""{"v": 3.5}""", 4, 4L, 3.5f, null)]
    [InlineData("""{"v": "12"}""", 12, 12L, 12f, "12")]
    [InlineData("""{"v": null}""", 0, 0L, 0f, null)]
    [InlineData("""{"v": false}""", 0, 0L, 0f, null)]
    [InlineData("""{}""", -1, -1L, -1f, "kept")]
    public void ReadersConvertPresentKeysOnly(string json, int i, long l, float f, string? s)
    {
        var src = DataFixtures.Row(json);
        // The targets start at values that no present key in the rows produces, which tells "left
        // alone" apart from "set to 0".
        int ti = -1;
        long tl = -1;
        var tf = -1f;
        string? ts = "kept";
        var pi = new ObservableProperty<int>(-1);

        ServerObject.UpdateFromSource(src, "v", ref ti);
        ServerObject.UpdateFromSource(src, "v", ref tl);
        ServerObject.UpdateFromSource(src, "v", ref tf);
        ServerObject.UpdateFromSource(src, "v", ref ts);
        ServerObject.UpdateFromSource(src, "v", pi);

        // The expected int appears twice because the observable property must follow the plain int
        // reader.
        Assert.Equal((i, l, f, s, i), (ti, tl, tf, ts, pi.Value));
    }

    /// <summary>
    /// Text that is no number, a number above the int maximum of 2147483647, and a list, which has
    /// no numeric conversion, each fail with their own exception type.
    /// </summary>
    [Theory]
    [InlineData("""{"v": "many"}""", typeof(FormatException))]
    [InlineData("""{"v": 3000000000}""", typeof(OverflowException))]
    [InlineData("""{"v": [1]}""", typeof(InvalidCastException))]
    public void AValueThatDoesNotConvertFails(string json, Type error)
    {
        var target = 0;
        Assert.Throws(error, () => ServerObject.UpdateFromSource(DataFixtures.Row(json), "v", ref target));
    }

    /// <summary>An event's data read as its record converts as the readers above: the same values, and the same
    /// failures, which drop the event.</summary>
    [Theory]
    [InlineData("""{"stat": "req", "value": 7, "delta": 1}""", "req", 7L, 1L)]
    [InlineData("""{"stat": 4, "value": "12", "delta": 2.5}""", null, 12L, 2L)]
    [InlineData("""{"value": null}""", null, 0L, null)]
    public void A_record_reads_its_fields_by_the_readers_conversions(string json, string? stat, long? value, long? delta)
    {
        // The record's fields are nullable, so an absent key reads as null while a present null
        // reads as 0: the last row gives 0 for value and null for delta.
        var read = WireFields.Read<Protocol.StatUpdateEvent>(DataFixtures.Row(json));
        Assert.Equal((stat, value, delta), (read.Stat, read.Value, read.Delta));
    }

    [Theory]
    [InlineData("""{"value": "many"}""", typeof(FormatException))]
    [InlineData("""{"value": [1]}""", typeof(InvalidCastException))]
    public void A_record_fails_where_the_readers_fail_unless_it_skips_what_does_not_convert(string json, Type error)
    {
        var src = DataFixtures.Row(json);
        Assert.Throws(error, () => WireFields.Read<Protocol.StatUpdateEvent>(src));
        // With skipMalformed, the field that fails to convert is left null and the read itself
        // succeeds.
        Assert.Null(WireFields.Read<Protocol.StatUpdateEvent>(src, skipMalformed: true).Value);
    }

    [Fact]
    public void BooleansAcceptNumbersAndTextInAnyCase()
    {
        // A number other than zero counts as true, and the key "e" is left out to show that an
        // absent one reads as false.
        var src = DataFixtures.Row("""{"a": 2, "b": "TRUE", "c": "false", "d": 0}""");
        Assert.Equal((true, true, false, false, false),
            (ServerObject.GetBoolFromSource(src, "a"), ServerObject.GetBoolFromSource(src, "b"),
                ServerObject.GetBoolFromSource(src, "c"), ServerObject.GetBoolFromSource(src, "d"),
                ServerObject.GetBoolFromSource(src, "e")));
    }

    [Fact]
    public void ObjectsListsAndTimes()
    {
        var src = DataFixtures.Row("""{"o": {"x": 1}, "l": [1], "n": 5, "t": 3600}""");
        // Starts as an object so that the null check below proves the number under "n" overwrote
        // it.
        Dictionary<string, object?>? target = new();

        Assert.NotNull(ServerObject.GetDictionaryFromSource(src, "o"));
        Assert.Null(ServerObject.GetDictionaryFromSource(src, "l"));
        Assert.NotNull(ServerObject.GetListFromSource(src, "l"));
        Assert.Null(ServerObject.GetListFromSource(src, "n"));
        Assert.Null(ServerObject.GetStringFromSource(src, "n"));
        ServerObject.UpdateFromSource(src, "n", ref target);
        Assert.Null(target);
        var now = _clock.now.DateTime;
        // The seconds are an offset from the clock's current time, not a date: 3600 means one hour
        // from now, and an absent key counts as zero seconds.
        Assert.Equal(now.AddHours(1), ServerObject.GetLocalDateTimeFromSeconds(src, "t"));
        Assert.Equal(now, ServerObject.GetLocalDateTimeFromSeconds(src, "absent"));
        Assert.Equal((0, 0L), (ServerObject.GetIntFromSource(null, "n"), ServerObject.GetLongFromSource(src, "absent")));
    }

    /// <summary>
    /// Delegates made from this method on one test instance compare equal, so a test can remove the
    /// listener by naming the method again.
    /// </summary>
    private void Record(ServerEvent e) => _heard.Add("record " + ((ProbeEvent)e).value);

    // What a socket does with one element of a message.
    private static void Dispatch(string name, string? data)
    {
        var e = ServerEvent.Instantiate(name);
        // The data must be read before Execute, which acts on the fields. FireExecuted comes last,
        // so an event whose Execute throws is not reported as executed.
        e.Deserialize(data == null ? null : DataFixtures.Row(data));
        e.Execute();
        ServerEvent.FireExecuted(e);
    }
}
