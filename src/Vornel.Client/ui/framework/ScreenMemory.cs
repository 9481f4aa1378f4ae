using Vornel.Engine;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Alliance;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;
using Vornel.Client.Ui.Store;

/// <summary>
/// What the screens remember for one session across the windows they are made in (a hub rebuilt after a match, a
/// popup opened again), grouped by screen; reached through <see cref="ScreenContext.ISession.Memory"/>. The game makes
/// one anew for each session, a test's fixture one for each fixture, so nothing of it outlives its session.
/// </summary>
public sealed class ScreenMemory
{
    public readonly HubMemory Hub = new();
    public readonly CampaignMemory Campaign = new();
    public readonly ArmyMemory Army = new();
    public readonly ReplayMemory Replays = new();
    public readonly StoreMemory Store = new();
    public readonly ShownMemory Shown = new();
    public readonly NewsMemory News = new();
    public readonly AllianceFeedEvents AllianceFeed = new();
    public readonly BoxesMemory Boxes = new();
    public readonly BattleMemory Battle = new();

    /// <summary>The one facade over the platform's recorder for the session, so that its switch starts off with each.</summary>
    public readonly NativeRecording Recording = new();

    /// <summary>The one driver of the lessons' overlay in this session, made on first need.</summary>
    public TutorialSequenceHelper? TutorialHelper;

    /// <summary>The deck editor's filter for the next collection it makes; taken and put back to All on initialisation.</summary>
    public DeckEditorCollectionControl.ShowType DeckFilter = DeckEditorCollectionControl.ShowType.All;

    /// <summary>The account link popup opens on its code entry.</summary>
    public bool LinkCodeMode;

    /// <summary>The number of the last loading tip shown; -1 before the first.</summary>
    public int LastTip = -1;

    /// <summary>Lets go of what the memory listens to; the session it served is over.</summary>
    public void Release()
    {
        Army.Resend.Clear();
        Store.PackAnswer.Clear();
    }

    public sealed class HubMemory
    {
        /// <summary>The tab the player is on; Home at the start of the session, never reset by the window.</summary>
        public HubControl.Tab Tab = HubControl.Tab.Home;

        /// <summary>The store section to show when the hub comes back on the store.</summary>
        public HubStoreControl.Section? StoreSectionOnReturn;

        /// <summary>The hub's one notification bar, while it is up.</summary>
        public HubNotificationControl? Notification;

        /// <summary>A notification shows on the bar: the pending-popup checks wait.</summary>
        public bool NotificationBusy;
    }

    public sealed class CampaignMemory
    {
        /// <summary>Open the tab on this faction the next time the hub shows it (the hub consumes it).</summary>
        public Faction? GotoFaction;

        public Faction? GotoFactionLast;

        /// <summary>Open the map on this campaign (consumed by the tab).</summary>
        public CampaignData? GotoCampaign;

        /// <summary>Put the map's cursor on this mission (consumed by the map).</summary>
        public MissionData? GotoMission;

        public CampaignData? LastCampaign;
        public MissionData? LastMission;

        /// <summary>The difficulty of the campaign look-ups; nothing changes it.</summary>
        public MissionData.Difficulty LastDifficulty = MissionData.Difficulty.Easy;
    }

    /// <summary>Saves made while the game socket was down, the last one per faction and deck, until the next sign-in.</summary>
    public sealed class ArmyMemory
    {
        public readonly Dictionary<(string, int), EditDeck> Unsent = new();

        /// <summary>The wait for the next sign-in while saves are kept, and the context they are sent again through.</summary>
        public readonly Bindings Resend = new();

        public ScreenContext? ResendThrough;
    }

    public sealed class ReplayMemory
    {
        /// <summary>The replays window lists again on its next show (back from a replay).</summary>
        public bool IsResume;

        public readonly HashSet<string> Shared = new();

        /// <summary>The matches whose replay the player has watched.</summary>
        public readonly HashSet<string> Seen = new();
    }

    public sealed class StoreMemory
    {
        /// <summary>The section the store shows.</summary>
        public HubStoreControl.Section Section = HubStoreControl.Section.Features;

        /// <summary>The feature the featured list opens on next; empty for its first.</summary>
        public string FirstFeatureToFocus = "";

        /// <summary>True while the player drags a featured panel's list; a VIP card ignores a buy tap then.</summary>
        public bool Dragging;

        /// <summary>The box content cells drawn since the last popup redraw, from 1: their backgrounds form a checkerboard.</summary>
        public int BoxCellCount = 1;

        /// <summary>Gold sent with unit purchases that the server has not taken yet, and the balance it was sent against.</summary>
        public long SentGold, GoldAtSend = long.MinValue;

        /// <summary>The box request in flight, shared by every screen that buys a box, and what puts back its screen's change.</summary>
        public string? PendingPack;

        public Action? Undo;

        /// <summary>The wait for the answers to box requests, once one was sent.</summary>
        public readonly Bindings PackAnswer = new();
    }

    /// <summary>The news document's items, read once per session for the home tile and the news window alike.</summary>
    public sealed class NewsMemory
    {
        public readonly List<NewsData> Items = new();
        public bool HasRead;

        /// <summary>An item is newer than what the server last recorded as shown.</summary>
        public bool HasNew;

        // A second read while one is in flight would append every item twice.
        public bool Reading;
    }

    /// <summary>
    /// What the alliance tab and its main screen tell the alliance screens of the feed and the chat, from whichever
    /// instance shows; each screen hears them through its bindings.
    /// </summary>
    public sealed class AllianceFeedEvents
    {
        public event Action<AllianceFeedItem>? onCardRequest;
        public event Action<AllianceFeedItem>? onMatch;
        public event Action<string?, string?>? onRemoveCardRequest;

        /// <summary>A match offer left the list (its id and type), for the screens that show it.</summary>
        public event Action<string?, string?>? onRemoveMatch;

        /// <summary>An event was listed at the front of the chat list, with the kind of entry to show.</summary>
        public event Action<AllianceEvent, AllianceEventControl.MessageType>? onChat;

        /// <summary>A join request was listed at the front.</summary>
        public event Action<AllianceFeedItem>? onRequest;

        /// <summary>The join request with that feed id left the list.</summary>
        public event Action<string?, string?>? onRemoveRequest;

        public void RaiseCardRequest(AllianceFeedItem item) => Utils.Fire(onCardRequest, item);
        public void RaiseMatch(AllianceFeedItem item) => Utils.Fire(onMatch, item);
        public void RaiseRemoveCardRequest(string? id, string? type) => Utils.Fire(onRemoveCardRequest, id, type);
        public void RaiseRemoveMatch(string? id, string? type) => Utils.Fire(onRemoveMatch, id, type);
        public void RaiseChat(AllianceEvent e, AllianceEventControl.MessageType kind) => Utils.Fire(onChat, e, kind);
        public void RaiseRequest(AllianceFeedItem item) => Utils.Fire(onRequest, item);
        public void RaiseRemoveRequest(string? id, string? type) => Utils.Fire(onRemoveRequest, id, type);
    }

    public sealed class BattleMemory
    {
        /// <summary>The battle HUD on show: the scripted sequences, the battle's entities and the UI root's back key reach it.</summary>
        public PlayControl? Hud;

        /// <summary>The HUD's hand of cards, which the missions and the HUD's back key reach.</summary>
        public PlayCardsGroupControl? Hand;

        /// <summary>Set by the battle tutorials: the options open with concede deactivated.</summary>
        public bool DeactivateConcede;

        /// <summary>Surrender is allowed: from the end of the countdown until the victory.</summary>
        public bool CanSurrender;

        /// <summary>Set by the cheats: the status bars of units and bases start hidden in the next battle screens.</summary>
        public bool StatusBarsHidden;

        /// <summary>The status bars parked for the battles' entities, which draw and warm them without a context.</summary>
        public readonly Stack<PlayUnitStatusControl> UnitBars = new(), BaseBars = new();

        /// <summary>The level digits' sprites, and the bundles they were read from.</summary>
        public readonly Sprite?[] LevelSprites = new Sprite?[10];

        public object? LevelSpritesFrom;
    }

    public sealed class BoxesMemory
    {
        /// <summary>The box opening scene, while it is loaded.</summary>
        public BoxOpenScene? Scene;

        /// <summary>The coming box was opened from a slot (not a mission, a faction unlock or a purchase).</summary>
        public bool FromSlot;
    }

    /// <summary>The popups asked for in this session, oldest first (for tests and the log).</summary>
    public sealed class ShownMemory
    {
        public readonly List<UnlockPopupControl> Unlocks = new();
        public readonly List<(int amount, GoldAddedPopupControl.Mode mode, bool challengeReward)> GoldAdded = new();
    }
}
