namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>
/// One of the player's timed slots: a card upgrade or a box unlock running for a fixed time, which gems can finish
/// early. Index 5 is the VIP slot.
/// </summary>
public class Slot : ServerObject, IObservableListChild, IProfileRecord
{
    public const string TYPE_UPGRADE = "upgrade";
    public const string TYPE_BOX = "box";
    public const int VIP_INDEX = 5;

    public int index;

    /// <summary>"upgrade", "box", or none for an empty slot.</summary>
    public readonly ObservableProperty<string?> type = new();

    /// <summary>The card's uid for an upgrade, the box type's uid for a box.</summary>
    public readonly ObservableProperty<string?> content = new();

    public readonly ObservableProperty<bool> locked = new();

    /// <summary>The server's completion time; only tested for being above 0.</summary>
    public readonly ObservableProperty<long> completesAt = new();

    public long videoAds;

    /// <summary>When the job is done, on the local clock, fixed when the data arrived.</summary>
    public DateTime localCompletesAt;

    public User? Owner { get; set; }

    public Slot(Dictionary<string, object?>? src)
    {
        Deserialize(src);
    }

    /// <summary>Raised with the slot after every update.</summary>
    public Action<object>? Changed { get; set; }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "index", ref index);
        ProfileFields.Read(src, "type", type);
        ProfileFields.Read(src, "content", content);
        ProfileFields.Read(src, "locked", locked);
        ProfileFields.Read(src, "completesAt", completesAt);
        ProfileFields.Read(src, "videoAds", ref videoAds);
        ProfileFields.Read(src, "secondsCompletesAt", ref localCompletesAt);
        Changed?.Invoke(this);
    }

    public bool IsVIPSlot => index == VIP_INDEX;

    /// <summary>The VIP slot follows the player's VIP status, whatever its lock says.</summary>
    public bool IsUnlocked => IsVIPSlot ? Owner?.vip.Value == true : !locked.Value;

    public bool IsProgressing => completesAt.Value > 0;

    /// <summary>The job is done and waits for the player to collect it.</summary>
    public bool IsAcknowledgeable => IsProgressing && localCompletesAt < LocalNow;

    /// <summary>Seconds of the whole job; 0 for an empty slot or a missing record.</summary>
    public long Duration
    {
        get
        {
            if (UpgradeRecord() is { } upgrade)
                return upgrade.duration;
            if (BoxRecord() is { } box)
                return box.UnlockHours * 3600L;
            return 0;
        }
    }

    /// <summary>
    /// The fraction of the job still remaining: 1 at the start, 0 when due, below 0 once overdue. 0 for an empty
    /// slot, a missing record or a job not running.
    /// </summary>
    public float Progress
    {
        get
        {
            if (!IsProgressing)
                return 0f;
            var remaining = (float)Utils.ToTimeSpan(localCompletesAt).TotalSeconds;
            if (UpgradeRecord() is { } upgrade)
                return remaining / upgrade.duration;
            if (BoxRecord() is { } box)
                return remaining / (box.UnlockHours * 3600f);
            return 0f;
        }
    }

    /// <summary>The gems that finish the job now: the minutes left at the constants' rate, halves to even, at least 1.</summary>
    public int ForceAcknowledgeCost
    {
        get
        {
            var minutes = Utils.ToTimeSpan(localCompletesAt).TotalMinutes;
            var gems = Math.Round(minutes * Owner!.Tables!.constants!.slot_gems_per_minute, MidpointRounding.ToEven);
            return (int)Math.Max(1, gems);
        }
    }

    /// <summary>The next-level upgrade record of the owned card in an upgrade slot.</summary>
    internal UpgradeData? UpgradeRecord() =>
        type.Value == TYPE_UPGRADE && content.Value is { } cardUid && Owner?.FindCardByUid(cardUid) is { } card
            ? card.NextUpgrade()
            : null;

    /// <summary>The box type of a box slot.</summary>
    internal PackData? BoxRecord() =>
        type.Value == TYPE_BOX && content.Value is { } boxUid ? Owner?.Tables?.packs?.GetValueOrDefault(boxUid) : null;
}

/// <summary>
/// Eight 64-bit words of one-time markers the server keeps for the player. Flag n lives at bit n mod 32 of word
/// ⌈(n + 1) / 32⌉: word 1 holds flags 0 to 31, word 8 flags 224 to 254 (and 255 at its bit 31).
/// </summary>
public class Flags : ServerObject
{
    public const int MAX_FLAGS = 8;

    public readonly ObservableProperty<long> flag1 = new();
    public readonly ObservableProperty<long> flag2 = new();
    public readonly ObservableProperty<long> flag3 = new();
    public readonly ObservableProperty<long> flag4 = new();
    public readonly ObservableProperty<long> flag5 = new();
    public readonly ObservableProperty<long> flag6 = new();
    public readonly ObservableProperty<long> flag7 = new();
    public readonly ObservableProperty<long> flag8 = new();

    private readonly ObservableProperty<long>[] _words;

    public Flags()
    {
        _words = new[] { flag1, flag2, flag3, flag4, flag5, flag6, flag7, flag8 };
    }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        for (var w = 0; w < MAX_FLAGS; w++)
            ProfileFields.Read(src, WordKey(w), _words[w]);
    }

    /// <summary>The word that holds flag n; null when n falls outside words 1 to 8.</summary>
    public ObservableProperty<long>? GetField(int n)
    {
        var word = (int)MathF.Ceiling((n + 1) * 0.03125f);
        return word is >= 1 and <= MAX_FLAGS ? _words[word - 1] : null;
    }

    /// <summary>False for a number outside every word.</summary>
    public bool HasFlag(int n)
    {
        Debug.Assert(n is >= 0 and <= 254);
        return GetField(n) is { } word && (word.Value & Mask(n)) != 0;
    }

    /// <summary>Changes nothing for a number outside every word.</summary>
    public void SetFlag(int n, bool set)
    {
        Debug.Assert(n is >= 0 and <= 254);
        if (GetField(n) is not { } word)
            return;
        word.Value = set ? word.Value | Mask(n) : word.Value & ~Mask(n);
    }

    public void UnsetFlag(int n) => SetFlag(n, false);

    internal static string WordKey(int w) => "flag" + (w + 1);

    internal void Reset()
    {
        foreach (var word in _words)
            word.Value = 0;
    }

    private static long Mask(int n) => 1L << (n % 32);
}
