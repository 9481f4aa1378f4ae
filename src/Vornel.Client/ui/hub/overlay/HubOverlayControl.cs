using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Alliance;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The strip of widgets over every hub screen: name and level, gold, gems, elite tokens, mission lives, the
/// alliance and challenge toasts and the settings button. It exists while the hub runs (<see cref="UI.hubOverlay"/>).
/// Screens make room through three nesting counters, each raised when a screen opens and lowered when it closes.
/// </summary>
public partial class HubOverlayControl : Control
{
    public const string TemplatePath = "UI/Prefabs/Hub/Screens/Overlay/HubOverlayControl.prefab";

    public HubOverlayNameControl? playername;
    public HubOverlayGoldControl? gold;
    public HubOverlayGemsControl? gems;
    public HubOverlayEliteControl? elite;
    public HubOverlayLivesControl? lives;
    public HubOverlayAllianceControl? alliance;
    public HubOverlayChallengeControl? challenge;
    public ButtonController? settingsButton;
    public Engine.Animation.StateAnimator? anim;
    /// <summary>The strip's band and its lower edge, drawn only while no screen covers the bar.</summary>
    public Engine.UI.Image? stripBand, stripEdge;

    private int _hide;
    private int _currencyMenu;
    private int _campainMenu;

    protected override void Initialize()
    {
        base.Initialize();
        playername?.ManualInitialize();
        gold?.ManualInitialize();
        gems?.ManualInitialize();
        elite?.ManualInitialize();
        alliance?.ManualInitialize();
        lives?.ManualInitialize();
        challenge?.ManualInitialize();
        bindings.Click(settingsButton, OnSettings);
        Hide = 0;
        CurrencyMenu = 0;
        CampainMenu = 0;
    }

    protected override void Shutdown()
    {
        playername?.ManualShutdown();
        gold?.ManualShutdown();
        gems?.ManualShutdown();
        elite?.ManualShutdown();
        alliance?.ManualShutdown();
        lives?.ManualShutdown();
        challenge?.ManualShutdown();
        base.Shutdown();
    }

    /// <summary>Raised (not 0, negative included) by screens that cover the bar.</summary>
    public int Hide
    {
        get => _hide;
        set
        {
            _hide = value;
            Show(playername, _hide == 0 && _currencyMenu == 0);
            Show(gold, _hide == 0);
            Show(gems, _hide == 0);
            Show(elite, _hide == 0 && _campainMenu == 0 && _currencyMenu == 0);
            Show(alliance, _hide == 0);
            Show(settingsButton, _hide == 0 && _currencyMenu == 0);
            Show(lives, _hide == 0 && _campainMenu > 0);
            ShowBand();
        }
    }

    // A popup that keeps gold and gems, or hides the bar, is not drawn under the band: only its chips stay over it.
    private void ShowBand()
    {
        var shown = _hide == 0 && _currencyMenu == 0;
        if (stripBand != null)
            stripBand.Enabled = shown;
        if (stripEdge != null)
            stripEdge.Enabled = shown;
    }

    /// <summary>Raised by screens that keep only gold, gems and the alliance visible.</summary>
    public int CurrencyMenu
    {
        get => _currencyMenu;
        set
        {
            _currencyMenu = value;
            Show(playername, _currencyMenu == 0);
            Show(elite, _campainMenu == 0 && _currencyMenu == 0);
            Show(settingsButton, _currencyMenu == 0);
            Show(lives, _campainMenu >= 1 && _currencyMenu == 0);
            ShowBand();
        }
    }

    /// <summary>Raised by the campaign tab, which shows the mission lives in place of the elite tokens.</summary>
    public int CampainMenu
    {
        get => _campainMenu;
        set
        {
            _campainMenu = value;
            Show(lives, _hide == 0 && _campainMenu > 0);
            Show(elite, _hide == 0 && _campainMenu == 0);
        }
    }

    private static void Show(Component? element, bool shown)
    {
        if (element != null)
            element.SceneObject.SetActive(shown);
    }

    /// <summary>Opens the settings, but not while a tutorial other than the account-link one runs.</summary>
    public void OnSettings()
    {
        if (context.Player is { TutorialRunning: true, NewUserStep: not TutorialStep.AccountLink })
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Open<SettingsControl>(WindowsManager.MenuLayer.Popup);
    }
}

/// <summary>The toast that announces new alliance feed items; a tap opens the alliance tab.</summary>
public class HubOverlayAllianceControl : Control
{
    /// <summary>Feed items are quiet this long after the player asked to join an alliance.</summary>
    public const double JOIN_QUIET_MS = 5000;

    public ButtonController? button;
    public Engine.UI.Image? emblem;
    public LayeredTextControl? notification;
    public Engine.Animation.StateAnimator? animator;
    public Action? onFocusAlliance;

    private readonly Dictionary<string, AllianceFeedItem> _feedItems = new(StringComparer.Ordinal);
    private Alliance? _alliance;

    /// <summary>The feed items already known, which never toast again.</summary>
    public IReadOnlyCollection<string> knownItems => _feedItems.Keys;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(button, OnClick);
        if (context.Player.Alliance is { } alliance)
        {
            _alliance = alliance;
            bindings.Add(() => alliance.onAddFeedItem += OnNewFeedItem, () => alliance.onAddFeedItem -= OnNewFeedItem);
            bindings.Observe(alliance.id, OnAllianceIdChanged);
            if (!alliance.IsNull)
                RecordFeed(alliance);
        }
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _feedItems.Clear();
        _alliance = null;
    }

    private void RecordFeed(Alliance alliance)
    {
        foreach (var item in alliance.feed)
            if (item.id != null)
                _feedItems[item.id] = item;
    }

    public void OnAllianceIdChanged(string oldId, string newId)
    {
        _feedItems.Clear();
        if (!string.IsNullOrEmpty(newId) && _alliance != null)
            RecordFeed(_alliance);
    }

    public void OnNewFeedItem(AllianceFeedItem feed)
    {
        var alliance = _alliance;
        var user = context.Player.User;
        if (alliance == null || user == null || feed.id == null || _feedItems.ContainsKey(feed.id))
            return;
        if (Utils.NowEpochMs - user.LastAllianceJoin < JOIN_QUIET_MS)
            return;
        var author = alliance.GetMemberById(feed.mid);
        if (author != null && author.name == user.name)
            return;
        if (emblem != null)
            UI.GetSpriteAsync("icon_global_emblem_" + alliance.badge.Value, UI.SpriteCategory.Icon, emblem);
        var text = Text(feed, alliance, author);
        // An item whose author or card is unknown is recorded without a toast.
        if (text == null && feed.type is "cardReq" or "match_friendly" or "match_ally")
        {
            _feedItems[feed.id] = feed;
            return;
        }
        if (text != null && notification != null)
            notification.text = text;
        _feedItems[feed.id] = feed;
        animator?.Play("HubOverlayAllianceShow", 0, 0);
    }

    // Names and the alliance's name go into the rich text escaped.
    private string? Text(AllianceFeedItem feed, Alliance alliance, AllianceMember? author)
    {
        switch (feed.type)
        {
            case "request":
                var requester = feed.extraData.GetValueOrDefault("name") as string;
                return Format("alliance_notification_request", HubText.Escape(ShortName(requester)), HubText.Escape(alliance.name));
            case "cardReq":
                var card = feed.extraData.GetValueOrDefault("card") is string uid ? context.Player.Data?.FindCardByUid(uid) : null;
                if (author == null || card == null)
                    return null;
                var color = context.Effects.Colors?.GetRarityColor(card.rarity) ?? Color.White;
                var tag = string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=#{0:X2}{1:X2}{2:X2}>",
                    (int)(color.R * 255), (int)(color.G * 255), (int)(color.B * 255));
                return Format("alliance_notification_card_request", HubText.Escape(author.name), feed.max, tag, HubText.Escape(card.name));
            case "match_friendly":
                return author == null ? null : Format("alliance_notification_match_friendly", HubText.Escape(ShortName(author.name)));
            case "match_ally":
                return author == null ? null : Format("alliance_notification_match_ranked", HubText.Escape(ShortName(author.name)));
            default:
                return null;
        }
    }

    private static string ShortName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        var hash = name.IndexOf('#');
        return hash < 0 ? name : name[..hash];
    }

    private string Format(string key, params object?[] args)
    {
        var format = context.Texts.Text(key);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    public void OnClick() =>
        Utils.Fire(context.Session.Events?.onGotoAlliance, AllianceMainControl.AllianceTab.CreateOrDetails);
}

/// <summary>The toast that shows the progress of the current challenge after a challenge match.</summary>
public class HubOverlayChallengeControl : Control
{
    public LayeredTextControl? winsCount;
    public LayeredTextControl? lossesCount;
    /// <summary>What the toast and its counts are: the challenge, its wins and its losses.</summary>
    public LayeredTextControl? title, winsTitle, lossesTitle;
    public Engine.Animation.StateAnimator? toasterAnimator;
    public Engine.Animation.StateAnimator? bigCheckmarkAnimator;
    public OnAnimFinishedEvent? onCheckmarkAnimFinished;

    protected override void Initialize()
    {
        base.Initialize();
        var texts = context.Texts;
        if (title != null)
            title.text = texts.Text("challenge", "Challenge");
        if (winsTitle != null)
            winsTitle.text = texts.Text("rankings_wins_title", "Wins");
        if (lossesTitle != null)
            lossesTitle.text = texts.Text("losses", "Losses");
        if (Challenge.failedChallenge && Challenge.previousChallenge is { } before)
        {
            SetCounts(before.wins.Value, before.reqWins, before.losses.Value + 1, before.maxLoss);
            Challenge.previousChallenge = null;
        }
        else if (context.Player.User?.challenge is { } current)
        {
            SetCounts(current.wins.Value, current.reqWins, current.losses.Value, current.maxLoss);
        }
        bigCheckmarkAnimator?.SceneObject.SetActive(false);
        if (onCheckmarkAnimFinished is { } finished)
            bindings.Add(() => finished.onAnimFinished += OnCheckmarkAnimFinished, () => finished.onAnimFinished -= OnCheckmarkAnimFinished);
    }

    private void SetCounts(int wins, int reqWins, int losses, int maxLoss)
    {
        if (winsCount != null)
            winsCount.text = Utils.FormatNumber(wins, ',') + "/" + Utils.FormatNumber(reqWins, ',');
        if (lossesCount != null)
            lossesCount.text = Utils.FormatNumber(losses, ',') + "/" + Utils.FormatNumber(maxLoss, ',');
    }

    /// <summary>Half a second later: the big checkmark after a win, then the toast.</summary>
    public void PlayAnimation(bool win)
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        var delayed = new DelayedCall(this, 0.5f, () =>
        {
            if (win && bigCheckmarkAnimator != null)
            {
                bigCheckmarkAnimator.SceneObject.SetActive(true);
                bigCheckmarkAnimator.SetTrigger("ObjectiveCompleted");
            }
            toasterAnimator?.Play("HubOverlayAllianceShow", 0, 0);
        });
        delayed.Start();
    }

    public void OnCheckmarkAnimFinished(Engine.Animation.StateInfo info, int layer) =>
        bigCheckmarkAnimator?.SceneObject.SetActive(false);
}
