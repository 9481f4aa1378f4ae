/*
 * Handlers here load the player's alliance or the one a request names, check rank and limits,
 * change the state held by an AllianceEdit and queue events. Register binds requests to handlers
 * and fixes what a refusal answers. What goes into call.Answer is for the actor; what goes into
 * call.Pushes is for the listed accounts, often the whole member list as it is at that moment. So
 * membership must change before the members are told: a joiner then receives the events and
 * someone who left does not.
 */
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>
/// Alliances: creation and settings, the public views (search, details, members), joining (open or by request),
/// leaving, ranks, chat and the online list. Every change is stored with the alliance and told to every member
/// online, the actor included, in the order the changes were stored.
/// </summary>
public static class AllianceRequests
{
    public const int SearchRows = 50;
    public const int MaxSearchText = 32;
    public const int MaxMessage = 256;

    public static void Register(HubService hub, GameRequests requests)
    {
        hub.Handle<AllianceCreate>(requests, Create, HubService.Nothing);
        hub.Handle<AllianceSettings>(requests, Settings, HubService.Nothing);
        // The views answer a refusal with an empty result of the same event, and details and
        // members repeat the asked id, so a client that waits for a reply still gets one.
        hub.Handle<AllianceSearch>(requests, Search, (_, _) => Envelope.Events(Envelope.Event(new AllianceSearchEvent([]))));
        hub.Handle<AllianceGetDetails>(requests, GetDetails, (_, call) => Envelope.Events(Envelope.Event(
            EmptyDetails((call?.Record as AllianceGetDetails)?.Id ?? ""))));
        hub.Handle<AllianceGetMembers>(requests, GetMembers, (_, call) => Envelope.Events(Envelope.Event(
            new AllianceGetMembersEvent((call?.Record as AllianceGetMembers)?.Alliance ?? "", []))));
        hub.Handle<AlliancePlayersOnline>(requests, PlayersOnline, (_, _) => Envelope.Events(Envelope.Event(
            new AlliancePlayersOnlineEvent([]))));
        // The join requests an hour are counted as the handler runs.
        hub.Handle<AllianceJoin>(requests, Join, HubService.Nothing, alone: true);
        hub.Handle<AllianceAccept>(requests, (c, r) => Answer(c, r.Id, accept: true), HubService.Nothing);
        hub.Handle<AllianceRefuse>(requests, (c, r) => Answer(c, r.Id, accept: false), HubService.Nothing);
        // A refusal answers like a success, with the player in no alliance.
        hub.Handle<AllianceLeave>(requests, Leave, (_, _) => Envelope.Events(AllianceEdit.NoAlliance()));
        hub.Handle<AlliancePromote>(requests, Promote, HubService.Nothing);
        hub.Handle<AllianceKick>(requests, Kick, HubService.Nothing);
        hub.Handle<AllianceChat>(requests, Chat, HubService.Nothing);
        hub.Handle<AllianceFeedReplay>(requests, FeedReplay, HubService.Nothing);
        hub.Handle<AllianceRemoveFeedItem>(requests, RemoveFeedItem, HubService.Nothing);
        // The rank is the server's, and so is the name: both are ignored.
        hub.Handle<AllianceUpdateContextStatus>(requests, (_, _) => { }, HubService.Nothing);
        hub.Handle<AllianceUpdateMemberName>(requests, (_, _) => { }, HubService.Nothing);
    }

    /// <summary>
    /// Passed along with a refusal where Register says Nothing, so the client still gets the reason
    /// as an event.
    /// </summary>
    private static JsonArray Error(string flag) => Envelope.Events(Envelope.Event(AllianceErrorEvent.Of(flag)));

    /// <summary>The player's alliance, or a refusal.</summary>
    public static AllianceEdit Mine(HubCall call) =>
        AllianceEdit.OfAccount(call.Data, call.Tx, call.Me.AccountId, call.Now) ?? throw call.Refuse("no_alliance");

    private static string MyName(HubCall call) => Json.AsString(call.Profile["name"]) ?? "";

    /// <summary>Tells every member online of the alliance, as it stands now.</summary>
    public static void TellMembers(HubCall call, AllianceEdit alliance, JsonObject evt) => call.Pushes.Add(alliance.MemberIds, evt);

    // ---- creating and settings ----

    private static void Create(HubCall call, AllianceCreate request)
    {
        if (call.Tx.Membership(call.Me.AccountId, out _) != null)
            throw call.Refuse("already_in_alliance");
        var name = Accounts.NameForms.WithoutFormat(request.Name ?? "");
        // The bounds are 3 and 16 unless the game's constants say otherwise. The name checked here
        // is the same one that is stored.
        if (!AllianceText.IsValidName(name, call.Data.Const("name_min_length", 3), call.Data.Const("name_max_length", 16)))
            throw call.Refuse("invalid_name", Error("invalid_name"));
        var cost = call.Data.Const("alliance_create_cost", 0);
        // Only checked here; the gold is taken after the name has been won, so no refusal on the
        // way costs anything.
        if (call.Me.Long("gold") < cost)
            throw call.Refuse("not_enough_gold", Error("not_enough_gold"));
        // An unknown mode becomes "open" here, while Settings refuses it.
        var join = request.Join is { } j && AllianceEdit.JoinModes.Contains(j) ? j : "open";
        // A missing or too small league counts as 1 and a too large one as the last: with 20
        // leagues, 99 becomes 20.
        var league = Math.Clamp(RequestArguments.Int(request.League, 1, int.MaxValue) ?? 1, 1, call.Data.Match.Leagues.Count);
        var message = AllianceText.Clean(request.Message, MaxMessage) ?? "";
        var id = AllianceEdit.NewId("a-");
        var state = AllianceEdit.NewState(id, name, 0, message, join, league);
        var alliance = new AllianceEdit(call.Data, call.Tx, id, state, call.Now);
        // The form sends 0 until an emblem is picked: the first allowed one stands in for any other.
        var badge = RequestArguments.Int(request.Badge, 0, int.MaxValue) ?? -1;
        var badges = alliance.Badges();
        state["badge"] = badges.Contains(badge) ? badge : badges.FirstOrDefault();
        if (!call.Tx.CreateAlliance(id, name, state, call.Now))
            throw call.Refuse("name_taken", Error("name_taken"));
        alliance.SetMember(call.Me.AccountId, Ranks.Captain, call.Now);
        call.Me.Add("gold", -cost);
        call.Answer.Add(alliance.UpdateEvent());
    }

    private static void Settings(HubCall call, AllianceSettings request)
    {
        var alliance = Mine(call);
        if (!Ranks.IsOfficer(alliance.Member(call.Me.AccountId)?.Status))
            throw call.Refuse("not_an_officer");
        // The changes are gathered first and put into the state only after all the given fields
        // have passed, so one bad field leaves the others unapplied too. The same object becomes
        // the event, which thus names only what differs.
        var changed = new JsonObject();
        long? newBadge = null;
        if (request.Badge is { } given)
        {
            var badge = RequestArguments.Int(given.Value, 0, int.MaxValue) ?? -1;
            if (!alliance.Badges().Contains(badge))
                throw call.Refuse("invalid_badge");
            if (badge != alliance.Int("badge"))
                changed["badge"] = newBadge = badge;
        }
        if (request.Message is { } text)
        {
            // Text that cleans to nothing becomes "", which is how the message is cleared.
            var message = AllianceText.Clean(text.Value, MaxMessage) ?? "";
            if (message != Json.AsString(alliance.State["message"]))
                changed["message"] = message;
        }
        if (request.Join is { } join)
        {
            if (!AllianceEdit.JoinModes.Contains(join))
                throw call.Refuse("invalid_join");
            if (join != Json.AsString(alliance.State["join"]))
                changed["join"] = join;
        }
        if (request.League is { } asked)
        {
            // Out of range is refused here, where Create would clamp it.
            var league = RequestArguments.Int(asked.Value, 1, call.Data.Match.Leagues.Count) ?? throw call.Refuse("invalid_league");
            if (league != alliance.Int("league"))
                changed["league"] = league;
        }
        // Fields equal to the stored ones leave this empty, and then no member is told.
        if (changed.Count == 0)
            return;
        // A JsonNode has one parent at a time. The clone goes into the state, and the node itself
        // stays in the object that the event sends.
        foreach (var (key, value) in changed)
            alliance.State[key] = value?.DeepClone();
        TellMembers(call, alliance, Envelope.Event(new AllianceUpdateEvent(changed)));
        if (newBadge != null)
            TellMembers(call, alliance, Envelope.Event(new AllianceBadgeEvent(newBadge)));
    }

    // ---- public views ----

    private static void Search(HubCall call, AllianceSearch request)
    {
        var text = request.Search ?? "";
        if (text.Length > MaxSearchText)
            text = text[..MaxSearchText];
        // A missing filter or one outside 0 to 10,000 counts as 0, the lowest minimum, so 20,000
        // asks for no more than leaving it out.
        static int Filter(long? n) => RequestArguments.Int(n, 0, 10_000) ?? 0;
        var rows = new JsonArray();
        foreach (var found in call.Tx.SearchAlliances(text.Trim(), Filter(request.MinMembers), Filter(request.MinPerks), Filter(request.MinRank), SearchRows))
        {
            var alliance = new AllianceEdit(call.Data, call.Tx, found.Id, found.State, call.Now);
            rows.Add(new JsonObject
            {
                ["name"] = alliance.Name, ["_id"] = found.Id, ["badge"] = alliance.Int("badge"), ["count"] = found.Count,
                ["join"] = Json.AsString(found.State["join"]) ?? "open", ["nPerks"] = alliance.Int("nPerks"),
                ["maxMbr"] = alliance.Bonus("maxMbr"),
            });
        }
        call.Reply(new AllianceSearchEvent(rows));
    }

    private static AllianceDetailsEvent EmptyDetails(string id) => new(id, "", "", 1, [], 0, 0, 0, "closed");

    /// <summary>
    /// A malformed id and one that no alliance has end in the same refusal.
    /// </summary>
    private static AllianceEdit Named(HubCall call, string? allianceId) =>
        (CardRequests.Uid(allianceId) is { } id ? AllianceEdit.Load(call.Data, call.Tx, id, call.Now) : null)
        ?? throw call.Refuse("unknown_alliance");

    private static void GetDetails(HubCall call, AllianceGetDetails request)
    {
        var alliance = Named(call, request.Id);
        var members = new JsonObject();
        var i = 0;
        // Members go out as an object with the keys "0", "1", "2" in list order, not as an array.
        foreach (var m in alliance.Members)
            members[(i++).ToString(System.Globalization.CultureInfo.InvariantCulture)] = AllianceEdit.MemberWire(m);
        call.Reply(new AllianceDetailsEvent(Id: alliance.Id, Name: alliance.Name, Message: Json.AsString(alliance.State["message"]) ?? "",
            League: Math.Max(1, alliance.Int("league")), Members: members, MaxMbr: alliance.Bonus("maxMbr"), NPerks: alliance.Int("nPerks"), Badge: alliance.Int("badge"),
            Join: Json.AsString(alliance.State["join"]) ?? "open"));
    }

    private static void GetMembers(HubCall call, AllianceGetMembers request)
    {
        var id = request.Alliance ?? "";
        var rows = new JsonArray();
        // An empty id gets an empty list; a given id that is not found is refused.
        if (id.Length > 0)
        {
            var alliance = Named(call, request.Alliance);
            // The actor's profile is the one this call holds, the others' come from the
            // transaction. A member without a profile is left out, so there may be fewer rows than
            // members.
            foreach (var m in alliance.Members)
                if ((m.AccountId == call.Me.AccountId ? call.Profile : call.Tx.Profile(m.AccountId)) is { } profile)
                    rows.Add(new JsonObject { ["_id"] = m.AccountId, ["rankings"] = RankingRequests.Rankings(profile) });
        }
        call.Reply(new AllianceGetMembersEvent(id, rows));
    }

    private static void PlayersOnline(HubCall call, AlliancePlayersOnline request) => call.Answer.Add(OnlineEvent(call.Hub, Mine(call)));

    /// <summary>"AlliancePlayersOnlineEvent" with the members whose game connection is open.</summary>
    public static JsonObject OnlineEvent(HubService hub, AllianceEdit alliance)
    {
        var online = new JsonArray();
        // A connection that is closing no longer counts, though it is still registered.
        foreach (var m in alliance.Members)
            if (hub.Server.Sessions.GameOf(m.AccountId) is { IsClosing: false })
                online.Add(m.AccountId);
        return Envelope.Event(new AlliancePlayersOnlineEvent(online));
    }

    /// <summary>
    /// A member came or went: the members are told the count and the officers as they stand now, and who is online,
    /// since the join, accept, leave and kick events change only the member list on the client. A member who is
    /// sent the whole state in this request is left out.
    /// </summary>
    private static void TellCounts(HubCall call, AllianceEdit alliance, string? hasWholeState = null)
    {
        // With null nobody is left out. A joiner is skipped because the update event sent to them
        // holds these values already.
        var others = alliance.MemberIds.Where(m => m != hasWholeState).ToList();
        // Taken from the alliance as it is now, so callers change the members first: when one of
        // 12 leaves, the list must already hold 11.
        call.Pushes.Add(others, Envelope.Event(new AllianceUpdateEvent(new JsonObject
        {
            ["count"] = alliance.Members.Count, ["nOff"] = alliance.Officers,
        })));
        call.Pushes.Add(others, OnlineEvent(call.Hub, alliance));
    }

    // ---- joining and leaving ----

    private static void Join(HubCall call, AllianceJoin request)
    {
        if (call.Tx.Membership(call.Me.AccountId, out _) != null)
            throw call.Refuse("already_in_alliance");
        var alliance = Named(call, request.Id);
        var join = Json.AsString(alliance.State["join"]) ?? "open";
        if (join == "closed")
            throw call.Refuse("alliance_closed", Error("alliance_closed"));
        // The player's best league must reach the one the alliance asks for; with 5 asked, 5
        // passes and 4 does not.
        if (AllianceEdit.BestLeague(call.Profile) < alliance.Int("league"))
            throw call.Refuse("alliance_level_higher", Error("alliance_level_higher"));
        // Holds for requests too: a full alliance takes none, and Answer checks the room again on
        // accepting.
        if (alliance.Members.Count >= alliance.Bonus("maxMbr"))
            throw call.Refuse("alliance_full", Error("alliance_full"));
        if (join == "open")
        {
            // The membership comes before the events: the answer then already lists the joiner,
            // and the join event reaches them as a member as well.
            alliance.SetMember(call.Me.AccountId, Ranks.Private, call.Now);
            Progress.Stat(call.Me, "join", 1);
            call.Answer.Add(alliance.UpdateEvent());
            TellMembers(call, alliance, Envelope.Event(new AllianceJoinEvent(User: call.Me.AccountId, Name: MyName(call))));
            TellCounts(call, alliance, hasWholeState: call.Me.AccountId);
            return;
        }
        // One waiting request per player and alliance, and only a few an hour.
        if (alliance.Feed.OfType<JsonObject>().Any(i => Json.AsString(i["type"]) == "request" && Json.AsString(i["mid"]) == call.Me.AccountId)
            || call.Hub.JoinRequests.IsLocked(call.Me.AccountId, call.Now))
            throw call.Refuse("request_spam", Error("request_spam"));
        // Counts the request and does not mean that something failed: each one that gets this far
        // uses up part of the hourly allowance.
        call.Hub.JoinRequests.Failed(call.Me.AccountId, call.Now);
        var (faction, league, _, _) = AllianceEdit.Standing(call.Profile);
        // Name, league and faction are copied as they are now, so officers see the player's
        // standing at the time of asking. Answer later takes the player from "user".
        var item = alliance.AddFeedItem("request", call.Me.AccountId, 0, 0, new JsonObject
        {
            ["name"] = MyName(call), ["user"] = call.Me.AccountId,
            ["msg"] = AllianceText.Clean(request.Message, MaxMessage) ?? "", ["league"] = league,
            ["faction"] = faction,
        });
        TellMembers(call, alliance, Envelope.Event(new AllianceAddFeedItemEvent(AllianceEdit.WireItem(item))));
    }

    /// <summary>An officer accepts or refuses a join request; who asked comes from the stored request.</summary>
    private static void Answer(HubCall call, string? feedId, bool accept)
    {
        var alliance = Mine(call);
        if (!Ranks.IsOfficer(alliance.Member(call.Me.AccountId)?.Status))
            throw call.Refuse("not_an_officer");
        var id = CardRequests.Uid(feedId);
        var item = alliance.FeedItem(id);
        // An item of another kind, or one already dealt with and removed, is refused, so two
        // officers cannot both answer the same request.
        if (item == null || Json.AsString(item["type"]) != "request" || Json.AsString(item["data"]?["user"]) is not { } user)
            throw call.Refuse("unknown_request");
        var name = call.Tx.Profile(user) is { } p ? Json.AsString(p["name"]) ?? "" : "";
        var removed = Envelope.Event(new AllianceRemoveFeedItemEvent(Id: id, Mid: null));
        // Things may have changed since the request: the player must still exist and be in no
        // alliance.
        if (accept && call.Tx.Profile(user) != null && call.Tx.Membership(user, out _) == null)
        {
            // Checked before the request is removed, so with a full alliance it stays and can be
            // accepted once there is room.
            if (alliance.Members.Count >= alliance.Bonus("maxMbr"))
                throw call.Refuse("alliance_full", Error("alliance_full"));
            alliance.RemoveFeedItem(id!);
            alliance.SetMember(user, Ranks.Private, call.Now);
            var joiner = call.Other(user);
            Progress.Stat(joiner, "join", 1);
            TellMembers(call, alliance, Envelope.Event(new AllianceAcceptEvent(User: user, Name: name, By: MyName(call))));
            TellMembers(call, alliance, removed);
            TellCounts(call, alliance, hasWholeState: user);
            // The new member gets the whole state last, with the count already including them;
            // TellCounts skips them for that reason.
            call.Pushes.Add(user, alliance.UpdateEvent());
            return;
        }
        // Refused, or the player has joined elsewhere or gone since: the request goes.
        alliance.RemoveFeedItem(id!);
        // Accepting too late removes the request without an event for acceptance or refusal.
        if (accept)
        {
            TellMembers(call, alliance, removed);
            return;
        }
        TellMembers(call, alliance, Envelope.Event(new AllianceRefuseEvent(User: user, Name: name, By: MyName(call))));
        TellMembers(call, alliance, removed);
    }

    private static void Leave(HubCall call, AllianceLeave request)
    {
        // Added before the lookup, so a player who is in no alliance gets the same answer.
        call.Answer.Add(AllianceEdit.NoAlliance());
        if (AllianceEdit.OfAccount(call.Data, call.Tx, call.Me.AccountId, call.Now) is not { } alliance)
            return;
        // Read before Depart, which removes the member and the rank with it.
        var wasCaptain = alliance.Member(call.Me.AccountId)?.Status == Ranks.Captain;
        Depart(call, alliance, call.Me.AccountId);
        if (alliance.Members.Count == 0)
        {
            call.Tx.DeleteAlliance(alliance.Id);
            return;
        }
        TellMembers(call, alliance, Envelope.Event(new AllianceLeaveEvent(User: call.Me.AccountId, Name: MyName(call))));
        // Without an heir the alliance would have no captain, and Promote, which only the captain
        // may use, would be closed to everyone. The choice below relies on Members being ordered
        // by time of joining: with a private first and a lieutenant second, the lieutenant takes
        // over.
        if (wasCaptain)
        {
            // The longest-serving lieutenant takes over, else the longest-serving member.
            var heir = alliance.Members.FirstOrDefault(m => m.Status == Ranks.Lieutenant) ?? alliance.Members[0];
            // The heir keeps the original joining time; a new one would put them last in length of
            // service.
            alliance.SetMember(heir.AccountId, Ranks.Captain, heir.Joined);
            TellMembers(call, alliance, MemberUpdate(call, heir.AccountId, heir.Name, Ranks.Captain, by: null));
        }
        TellCounts(call, alliance);
    }

    /// <summary>A member goes: its rank, its open items and its searches of the alliance go with it.</summary>
    private static void Depart(HubCall call, AllianceEdit alliance, string accountId)
    {
        alliance.RemoveMember(accountId);
        // Copied to a list first, because removing from the feed while reading it would throw.
        foreach (var item in alliance.Feed.OfType<JsonObject>().Where(i => Json.AsString(i["mid"]) == accountId).ToList())
        {
            alliance.Feed.Remove(item);
            // Battle items have a search behind them that must be told when the item goes; other
            // items are just removed.
            if (Json.AsString(item["type"]) is "match_friendly" or "match_ally" && Json.AsString(item["id"]) is { } feed)
                call.Hub.Server.Matchmaker?.FeedItemGone(feed);
        }
        call.Hub.Server.Matchmaker?.LeftAlliance(accountId, alliance.Id);
    }

    private static JsonObject MemberUpdate(HubCall call, string id, string name, string status, string? by)
    {
        var profile = id == call.Me.AccountId ? call.Profile : call.Tx.Profile(id);
        var (faction, league, _, _) = AllianceEdit.Standing(profile);
        return Envelope.Event(new AllianceMemberUpdateEvent(Id: id, Name: name, Status: status, OfficerFaction: faction, OfficerLeague: league, By: by));
    }

    // ---- ranks ----

    private static void Promote(HubCall call, AlliancePromote request)
    {
        var alliance = Mine(call);
        if (alliance.Member(call.Me.AccountId)?.Status != Ranks.Captain)
            throw call.Refuse("not_the_captain");
        var target = (CardRequests.Uid(request.Id) is { } id ? alliance.Member(id) : null) ?? throw call.Refuse("not_a_member");
        // A captain gives up the post by naming another, not by changing their own rank.
        if (target.AccountId == call.Me.AccountId)
            throw call.Refuse("self");
        var status = request.Status;
        var maxOff = alliance.Bonus("maxOff");
        switch (status)
        {
            // Both cases add one officer. A private made captain counts too, since the old captain
            // stays on as lieutenant: at 4 of 4 officers both are refused.
            case Ranks.Lieutenant when target.Status == Ranks.Private:
            case Ranks.Captain when target.Status == Ranks.Private:
                if (alliance.Officers >= maxOff)
                    throw call.Refuse("officers_full");
                break;
            // Captain and lieutenant trade places, or a lieutenant steps down, so the number of
            // officers does not grow and the limit is not asked.
            case Ranks.Captain when target.Status == Ranks.Lieutenant:
            case Ranks.Private when target.Status == Ranks.Lieutenant:
                break;
            default:
                throw call.Refuse("invalid_rank");
        }
        // The joining time is kept, since the succession in Leave depends on it.
        alliance.SetMember(target.AccountId, status, target.Joined);
        TellMembers(call, alliance, MemberUpdate(call, target.AccountId, target.Name, status, MyName(call)));
        // The old captain steps down in the same request, so it ends with one captain. The event
        // names nobody as the cause of that second change.
        if (status == Ranks.Captain)
        {
            var me = alliance.Member(call.Me.AccountId)!;
            alliance.SetMember(me.AccountId, Ranks.Lieutenant, me.Joined);
            TellMembers(call, alliance, MemberUpdate(call, me.AccountId, me.Name, Ranks.Lieutenant, by: null));
        }
    }

    private static void Kick(HubCall call, AllianceKick request)
    {
        var alliance = Mine(call);
        // Mine found the alliance through this account's membership, so the member is there.
        var mine = alliance.Member(call.Me.AccountId)!.Status;
        var target = (CardRequests.Uid(request.Id) is { } id ? alliance.Member(id) : null) ?? throw call.Refuse("not_a_member");
        // The captain may remove anyone else, a lieutenant only privates, and a private nobody.
        var allowed = target.AccountId != call.Me.AccountId &&
                      (mine == Ranks.Captain || (mine == Ranks.Lieutenant && target.Status == Ranks.Private));
        if (!allowed)
            throw call.Refuse("not_allowed");
        // Done before the members are told, so the kicked player gets none of their events, just
        // the NoAlliance pushed at the end.
        Depart(call, alliance, target.AccountId);
        TellMembers(call, alliance, Envelope.Event(new AllianceKickEvent(User: target.AccountId, Name: target.Name, By: MyName(call))));
        TellCounts(call, alliance);
        call.Pushes.Add(target.AccountId, AllianceEdit.NoAlliance());
    }

    // ---- chat ----

    /// <summary>The member's chat budget; a refusal when it is spent.</summary>
    private static void Speak(HubCall call)
    {
        // One budget per account for text and replays alike. Both callers ask it after their own
        // checks, so an empty message or an unknown match costs nothing.
        if (!call.Take(call.Hub.ChatBudget(call.Me.AccountId)))
            throw call.Refuse("chat_flood");
    }

    /// <summary>
    /// The standing is fixed in the line as it is written, so a kept line shows the sender as they
    /// were then. FeedReplay passes a null text, since its event carries a match instead.
    /// </summary>
    private static AllianceChatEvent Line(HubCall call, string? text)
    {
        var (faction, league, score, level) = AllianceEdit.Standing(call.Profile);
        return new AllianceChatEvent(Id: call.Me.AccountId, Name: MyName(call), Time: call.Now, Faction: faction, League: league, Score: score, Level: level, Text: text);
    }

    /// <summary>The kept chat lines as the events that first told them, oldest first.</summary>
    public static JsonArray ChatReplay(AllianceEdit alliance)
    {
        var events = new JsonArray();
        // Both kinds of line lie in one list, and a matchId tells which event to rebuild. Entries
        // that are not objects are skipped.
        foreach (var line in alliance.State["chat"] as JsonArray ?? [])
            if (line is JsonObject l)
                events.Add(l["matchId"] != null ? Envelope.Event(Wire.Read<AllianceChatReplayEvent>(l)) : Envelope.Event(Wire.Read<AllianceChatEvent>(l)));
        return events;
    }

    private static void Keep(AllianceEdit alliance, JsonObject line)
    {
        var chat = alliance.State["chat"] as JsonArray ?? (JsonArray)(alliance.State["chat"] = new JsonArray());
        chat.Add(line);
        // A loop and not a single removal, so a list several lines over the limit comes down in
        // one go; the oldest go first.
        while (chat.Count > AllianceEdit.ChatKept)
            chat.RemoveAt(0);
    }

    private static void Chat(HubCall call, AllianceChat request)
    {
        var alliance = Mine(call);
        var text = AllianceText.Clean(request.Text, call.Data.Const("chat_message_max_characters", 140));
        // Nothing is left after cleaning: no refusal, no line and no budget spent.
        if (text == null)
            return;
        Speak(call);
        var line = Line(call, text);
        // Kept and sent from the same record, so ChatReplay later shows what the members saw.
        Keep(alliance, Wire.ToJson(line));
        TellMembers(call, alliance, Envelope.Event(line));
    }

    private static void FeedReplay(HubCall call, AllianceFeedReplay request)
    {
        var alliance = Mine(call);
        var matchId = CardRequests.Uid(request.Text) ?? throw call.Refuse("unknown_match");
        // Only records of version 1 can be shared; others are refused as if the match did not
        // exist.
        if (call.Tx.MatchRecord(matchId) is not { } record || Json.AsLong(record["version"]) != 1)
            throw call.Refuse("unknown_match");
        Speak(call);
        var l = Line(call, null);
        var line = new AllianceChatReplayEvent(Id: l.Id, Name: l.Name, Time: l.Time, Faction: l.Faction, League: l.League, Score: l.Score, Level: l.Level, MatchId: matchId);
        Keep(alliance, Wire.ToJson(line));
        TellMembers(call, alliance, Envelope.Event(line));
    }

    /// <summary>The poster withdraws a team battle item whose search has ended.</summary>
    private static void RemoveFeedItem(HubCall call, AllianceRemoveFeedItem request)
    {
        var alliance = Mine(call);
        var id = CardRequests.Uid(request.FeedId);
        var item = alliance.FeedItem(id);
        // The item must be the player's own, be a battle item and have no live search that still
        // uses it. Where there is no matchmaker the comparison with true fails, and the item can
        // go.
        if (item == null || Json.AsString(item["mid"]) != call.Me.AccountId ||
            Json.AsString(item["type"]) is not ("match_friendly" or "match_ally") ||
            call.Hub.Server.Matchmaker?.IsFeedSearchLive(id!) == true)
            throw call.Refuse("not_removable");
        alliance.RemoveFeedItem(id!);
        TellMembers(call, alliance, Envelope.Event(new AllianceRemoveFeedItemEvent(Id: id, Mid: null)));
    }
}
