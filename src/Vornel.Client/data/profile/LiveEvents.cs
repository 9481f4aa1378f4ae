namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>One time window of a live event; both times are zero while it is cleared.</summary>
public class LiveEvent : ServerObject
{
    public DateTime beginsAt;
    public DateTime endsAt;

    public DateTime BeginsAt => beginsAt;
    public DateTime EndsAt => endsAt;

    /// <summary>Strictly inside its window, on the local clock.</summary>
    public bool IsLive
    {
        get
        {
            var now = LocalNow;
            return beginsAt < now && now < endsAt;
        }
    }

    /// <summary>Nothing clears the event; otherwise each time is read when present.</summary>
    public override void Deserialize(Dictionary<string, object?>? src)
    {
        if (src == null)
        {
            beginsAt = endsAt = default;
            return;
        }
        ProfileFields.Read(src, "beginsAt", ref beginsAt);
        ProfileFields.Read(src, "endsAt", ref endsAt);
    }
}

/// <summary>The five kinds of live event the server runs, and which one is live or comes next.</summary>
public class LiveEvents : ServerObject
{
    public readonly LiveEvent honorEvent = new();
    public readonly LiveEvent victoryRewardEvent = new();
    public readonly LiveEvent strongboxCooldownEvent = new();
    public readonly LiveEvent freePackTibblesEvent = new();
    public readonly LiveEvent requestGoldEvent = new();

    // The fixed order: wire key, event, uid reported by CurrentEventUid.
    private readonly (string key, LiveEvent e, string uid)[] _kinds;

    public LiveEvents()
    {
        _kinds = new[]
        {
            ("honor", honorEvent, "honor"),
            ("victory_reward", victoryRewardEvent, "victoryGold"),
            ("strongbox_cooldown", strongboxCooldownEvent, "strongboxCooldown"),
            ("free_pack_tibbles", freePackTibblesEvent, "freePackTibbles"),
            ("request_gold", requestGoldEvent, "requestGold"),
        };
    }

    /// <summary>Each kind gets its own object; a kind the update omits is cleared. Nothing changes without an update.</summary>
    public override void Deserialize(Dictionary<string, object?>? src)
    {
        if (src == null)
            return;
        foreach (var (key, e, _) in _kinds)
            e.Deserialize(GetDictionaryFromSource(src, key));
    }

    /// <summary>The earliest event that begins after now; null when none.</summary>
    public LiveEvent? NextEvent
    {
        get
        {
            var now = LocalNow;
            LiveEvent? next = null;
            // Earliest begin first; among equal begins the fixed order decides.
            foreach (var (_, e, _) in _kinds)
                if (e.beginsAt > now && (next == null || e.beginsAt < next.beginsAt))
                    next = e;
            return next;
        }
    }

    /// <summary>The first live event in the fixed order; when none is live, the next one.</summary>
    public LiveEvent? CurrentEvent
    {
        get
        {
            foreach (var (_, e, _) in _kinds)
                if (e.IsLive)
                    return e;
            return NextEvent;
        }
    }

    public bool HasEvent => CurrentEvent != null;

    public bool HasNextEvent => NextEvent != null;

    /// <summary>
    /// The uid of the first event in the fixed order that is live or is the next one. It can name an upcoming
    /// event while <see cref="CurrentEvent"/> gives a later, live one; the screens rely on both as they are.
    /// </summary>
    public string? CurrentEventUid
    {
        get
        {
            var next = NextEvent;
            foreach (var (_, e, uid) in _kinds)
                if (e.IsLive || e == next)
                    return uid;
            return null;
        }
    }

    internal void Reset()
    {
        foreach (var (_, e, _) in _kinds)
            e.Deserialize(null);
    }
}

/// <summary>
/// The player's current challenge (a run of matches with a win target and a loss limit), and the process-wide
/// values the server match leaves for the hub's challenge animation.
/// </summary>
public class Challenge : ServerObject
{
    /// <summary>A snapshot of the losses, wins and limits taken when a server match with an active challenge ends.</summary>
    public static Challenge? previousChallenge;

    public static bool fromServerPlayState;
    public static bool lastMatchWasWin;
    public static bool failedChallenge;

    [ProcessReset]
    private static void ResetStatics()
    {
        previousChallenge = null;
        fromServerPlayState = lastMatchWasWin = failedChallenge = false;
    }

    public readonly ObservableProperty<bool> active = new();
    public readonly ObservableProperty<bool> completed = new();
    public readonly ObservableProperty<bool> claimed = new();
    public readonly ObservableProperty<int> free = new();
    public int paid;
    public readonly ObservableProperty<int> wins = new();
    public readonly ObservableProperty<int> losses = new();
    public DateTime beginsAt;
    public DateTime endsAt;
    public int gems;
    public int reqWins;
    public int maxLoss;

    /// <summary>"gems", "gold" or "cards".</summary>
    public string? rwdType;

    /// <summary>The amount, or for "cards" card entries separated by ";".</summary>
    public string? rwdValue;

    public string? image;

    /// <summary>Plain text, or a JSON object of texts by language code.</summary>
    public string? title;

    public string? desc;
    public long id;

    private string? _title;
    private string? _desc;

    public Challenge(Dictionary<string, object?>? src)
    {
        Deserialize(src);
    }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "active", active);
        ProfileFields.Read(src, "completed", completed);
        ProfileFields.Read(src, "claimed", claimed);
        ProfileFields.Read(src, "free", free);
        ProfileFields.Read(src, "paid", ref paid);
        ProfileFields.Read(src, "wins", wins);
        ProfileFields.Read(src, "losses", losses);
        ProfileFields.Read(src, "beginsAt", ref beginsAt);
        ProfileFields.Read(src, "endsAt", ref endsAt);
        ProfileFields.Read(src, "gems", ref gems);
        ProfileFields.Read(src, "reqWins", ref reqWins);
        ProfileFields.Read(src, "maxLoss", ref maxLoss);
        ProfileFields.Read(src, "rwdType", ref rwdType);
        ProfileFields.Read(src, "rwdValue", ref rwdValue);
        ProfileFields.Read(src, "image", ref image);
        ProfileFields.Read(src, "title", ref title);
        ProfileFields.Read(src, "desc", ref desc);
        ProfileFields.Read(src, "id", ref id);
    }

    public bool HasChallenge => reqWins >= 1 && endsAt > LocalNow;

    /// <summary>The title in the current language, derived on first read and kept until <see cref="Reset"/>.</summary>
    public string? Title => _title ??= Localized(title);

    public string? Description => _desc ??= Localized(desc);

    /// <summary>Forgets the derived texts, so they follow the next update.</summary>
    public void Reset()
    {
        _title = null;
        _desc = null;
    }

    internal void Clear()
    {
        active.Value = completed.Value = claimed.Value = false;
        free.Value = wins.Value = losses.Value = 0;
        paid = gems = reqWins = maxLoss = 0;
        beginsAt = endsAt = default;
        rwdType = rwdValue = image = title = desc = null;
        id = 0;
        Reset();
    }

    // A text starting with "{" that parses as an object gives its text under the language code, else under "en",
    // else the raw text; a value there that is not text gives null.
    private static string? Localized(string? text)
    {
        if (string.IsNullOrEmpty(text) || text[0] != '{' || Vornel.Engine.Json.DeserializeObject(text) is not { } texts)
            return text;
        var locale = Utils.GetLocale();
        if (locale != null && texts.TryGetValue(locale, out var localized))
            return localized as string;
        if (texts.TryGetValue("en", out var english))
            return english as string;
        return text;
    }
}
