/*
 * Checks how a profile's slots work out duration, progress, cost and lock, and how its flags are
 * packed into eight words of 32 bits. Slot tests build one slot from a JSON fragment through the
 * Slot helper, and flag tests read all words back through Words. The constructor supplies the gem
 * rate, upgrade record and owned card that the expected numbers rest on.
 */
using Vornel.Tests.Data;

namespace Vornel.Tests.Profile;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public sealed class SlotAndFlagsTests : System.IDisposable
{
    private readonly ProfileScope _p = new();
    private User U => _p.User;

    public SlotAndFlagsTests()
    {
        _p.Constants("""{"slot_gems_per_minute": 0.5}""");
        // The rifle at level 1 finds its 600 seconds under this key, which ends in the level it is
        // going to.
        _p.Data.upgrades!["common_2"] = new UpgradeData(DataFixtures.Row("""{"uid": "common_2", "count": 2, "duration": 600}"""));
        _p.Apply("""{"cards": [{"uid": "bl_rifle1", "level": 1}]}""");
    }

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// The fragment is pasted behind completesAt, so it has to start with a comma. It may repeat
    /// completesAt to override the 1, as one case does with 0.
    /// </summary>
    private Slot Slot(string keys)
    {
        _p.Apply($$"""{"slots": [{"index": 1, "completesAt": 1{{keys}}}]}""");
        return U.slots[0];
    }

    [Theory]
    [InlineData(150, 0.25f)]
    [InlineData(0, 0f)]
    [InlineData(-60, -0.1f)]
    public void ProgressIsTheFractionStillRemaining(int secondsLeft, float progress)
    {
        var slot = Slot($$""", "type": "upgrade", "content": "bl_rifle1", "secondsCompletesAt": {{secondsLeft}}""");
        // Progress is seconds left over duration: 150 / 600 = 0.25. It is not clamped, so a job 60
        // seconds overdue gives -0.1.
        Assert.Equal(progress, slot.Progress, 5);
        Assert.Equal(600, slot.Duration);
        // At exactly zero seconds the slot is not yet acknowledgeable; the time has to be past.
        Assert.Equal(secondsLeft < 0, slot.IsAcknowledgeable);
    }

    [Theory]
    [InlineData(""", "type": "box", "content": "factpack_rd", "secondsCompletesAt": 5400""", 10800, 0.5f)]
    [InlineData(""", "type": "box", "content": "zz_gone", "secondsCompletesAt": 5400""", 0, 0f)]
    [InlineData(""", "type": "upgrade", "content": "bl_medic", "secondsCompletesAt": 60""", 0, 0f)]
    [InlineData(""", "type": "upgrade", "content": "bl_rifle1", "completesAt": 0, "secondsCompletesAt": 60""", 600, 0f)]
    [InlineData(""", "secondsCompletesAt": 60""", 0, 0f)]
    public void DurationAndProgressNeedTheJobsRecord(string keys, long duration, float progress)
    {
        var slot = Slot(keys);
        // A box lasts 10800 seconds, so 5400 left is 0.5. An unknown box, a card not owned or a
        // missing type gives 0 for both. With completesAt 0 the duration stays 600 but progress is
        // 0.
        Assert.Equal((duration, progress), (slot.Duration, slot.Progress));
    }

    /// <summary>
    /// At 0.5 gems a minute, 5 minutes make 2.5, rounded to 2, and 7 make 3.5, rounded to 4. One
    /// minute gives 0.5, which rounds to 0 and is raised to 1, and so is an overdue job.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(7, 4)]
    [InlineData(1, 1)]
    [InlineData(-3, 1)]
    public void FinishingNowCostsTheMinutesLeftRoundedToEvenAndAtLeastOne(int minutesLeft, int gems) =>
        Assert.Equal(gems, Slot($""", "secondsCompletesAt": {minutesLeft * 60}""").ForceAcknowledgeCost);

    [Theory]
    [InlineData(5, true, true, true)]
    [InlineData(5, false, false, false)]
    [InlineData(2, false, false, true)]
    [InlineData(2, true, true, false)]
    public void TheVipSlotFollowsTheVipStatusWhateverItsLock(int index, bool locked, bool vip, bool unlocked)
    {
        // Slot 5 ignores its lock and opens with vip alone; slot 2 ignores vip and follows its
        // lock.
        _p.Apply($$"""{"vip": {{(vip ? "true" : "false")}}, "slots": [{"index": {{index}}, "locked": {{(locked ? "true" : "false")}}}]}""");
        Assert.Equal((unlocked, index == 5), (U.slots[0].IsUnlocked, U.slots[0].IsVIPSlot));
    }

    [Fact]
    public void EverySlotUpdateIsAChildChangeOfTheList()
    {
        _p.Apply("""{"slots": [{"index": 1}, {"index": 2}]}""");
        var changes = new List<(ObservableListChangeType, int)>();
        U.slots.Changed += (type, index) => changes.Add((type, index));

        // The lookup takes the slot's own index 2, while the change reports its list position, 1.
        // Applying null raises a change as well.
        U.FindSlotByIndex(2)!.Deserialize(DataFixtures.Row("""{"type": "box"}"""));
        U.FindSlotByIndex(2)!.Deserialize(null);

        Assert.Equal([(ObservableListChangeType.ChildChanged, 1), (ObservableListChangeType.ChildChanged, 1)], changes);
        Assert.Null(U.FindSlotByIndex(3));
    }

    [Theory]
    [InlineData(0, 1, 1L)]
    [InlineData(31, 1, 2147483648L)]
    [InlineData(32, 2, 1L)]
    [InlineData(63, 2, 2147483648L)]
    [InlineData(254, 8, 1L << 30)]
    [InlineData(255, 8, 2147483648L)]
    public void EachFlagIsOneBitOfItsWord(int n, int word, long value)
    {
        var flags = U.flags;
        flags.SetFlag(n, true);

        Assert.True(flags.HasFlag(n));
        // Flag n is bit n % 32 of word n / 32 + 1: 254 = 7 * 32 + 30, so word 8 holds 1 << 30. Bit
        // 31 stays positive because the words are long.
        Assert.Equal(value, flags.GetField(n)!.Value);
        Assert.Equal(Enumerable.Range(1, 8).Select(w => w == word ? value : 0L), Words(flags));
        flags.UnsetFlag(n);
        Assert.All(Words(flags), w => Assert.Equal(0, w));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-40)]
    [InlineData(256)]
    [InlineData(300)]
    public void AFlagOutsideEveryWordIsNotSetAndChangesNothing(int n)
    {
        // Both outer words start with every bit set, so a number wrongly mapped onto one would
        // read as set, or lose a bit when unset. Plain division would do that for -1, since -1 /
        // 32 is 0.
        _p.Apply("""{"flags": {"flag1": -1, "flag8": -1}}""");
        var flags = U.flags;

        Assert.Null(flags.GetField(n));
        Assert.False(flags.HasFlag(n));
        flags.SetFlag(n, true);
        flags.UnsetFlag(n);
        Assert.Equal([-1L, 0, 0, 0, 0, 0, 0, -1], Words(flags));
        Assert.Equal(3, _p.Logged("Assert failed").Count());
    }

    [Fact]
    public void FlagsComeWordByWordAndAnUnchangedSetRaisesNothing()
    {
        _p.Apply("""{"flags": {"flag2": 5}}""");
        var raised = 0;
        U.flags.flag2.Changed += (_, _) => raised++;

        // 5 is binary 101, so bits 0 and 2 of the second word are flags 32 and 34. Setting 33 then
        // gives 7 and raises the only change.
        Assert.True(U.flags.HasFlag(32) && U.flags.HasFlag(34) && !U.flags.HasFlag(33));
        U.flags.SetFlag(32, true);
        U.flags.SetFlag(33, true);
        Assert.Equal((1, 7L), (raised, U.flags.flag2.Value));
    }

    /// <summary>
    /// Listed in word order, so position w - 1 holds word w.
    /// </summary>
    private static long[] Words(Flags f) =>
        [f.flag1.Value, f.flag2.Value, f.flag3.Value, f.flag4.Value, f.flag5.Value, f.flag6.Value, f.flag7.Value, f.flag8.Value];
}
