namespace Vornel.Protocol;

// Boxes, packs and the slots that hold them.

/// <summary>Opens a pack: from a slot (with its index), the store, the strongbox, a season's end or a box received;
/// "faction" only where the store names one.</summary>
public sealed record OpenPack(string? Pack, [OmitNull] long? Slot,
    string? Type, long? Cost, [OmitNull] string? Faction = null) : IHubRequest
{
    public static string Name => "OpenPack";
}

/// <summary>The cards and skins chosen from a choice box; a plain box sends no fields.</summary>
public sealed record OpenPackAcknowledge([OmitNull] string? Cselect = null, [OmitNull] string? Sselect = null) : IHubRequest
{
    public static string Name => "OpenPackAcknowledge";
}

public sealed record ProcessBox(bool Accept) : IHubRequest { public static string Name => "ProcessBox"; }

public sealed record SkipPack(long? Index) : IHubRequest { public static string Name => "SkipPack"; }

public sealed record UnlockSlot(long? Slot, bool IsGems) : IHubRequest { public static string Name => "UnlockSlot"; }

public sealed record ClaimFreePackage(string? Uid) : IHubRequest { public static string Name => "ClaimFreePackage"; }
