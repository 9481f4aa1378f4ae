using System.Globalization;
using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;

// The detail window's smaller actions: adding the card to the deck it was opened with, asking the alliance for
// copies, and the info panels of an attack or a stat, closed by the next touch.
public partial class DetailCardControl
{
    private static DateTime Now => Utils.Clock.GetLocalNow().DateTime;

    /// <summary>The add button and the in-deck mark; the add button needs a card that may be played.</summary>
    private void UpdateAddButton(bool respectHidden)
    {
        var inDeck = cardInfo?.deck?.Contains(_card?.data.uid) == true;
        var hidden = respectHidden && _hiddenContent;
        var playable = !respectHidden || cardInfo?.HasCard == true;
        Show(addButton, !hidden && !inDeck && playable && skinControl?.PurchaseButtonVisible != true);
        Show(inDeckPanel, inDeck && !hidden);
    }

    public void UpdateAddButton()
    {
        if (_cardReplacementControl is ObjectControl overlay)
            _cardReplacementControl = null;
        UpdateAddButton(respectHidden: false);
    }

    public void OnUseClick()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (cardInfo is not { HasCard: true } info || info.deck is not { } deck || _card is not { } proxy)
            return;
        var places = Math.Min(deck.cards.Count, context.Player.Data?.constants?.maxCardInDeck ?? deck.cards.Count);
        var empty = -1;
        for (var i = 0; i < places && empty < 0; i++)
            if (string.IsNullOrEmpty(deck.cards[i].uid.Value))
                empty = i;
        if (proxy.data.type == Entity.Type.Building || empty < 0)
        {
            // The card replacement overlay lets the player pick the deck card to replace.
            _cardReplacementControl = CardReplacementControl.Open(info, UpdateAddButton, context);
            return;
        }
        deck.ChangeDeck(empty, proxy.data.uid);
        OnExit();
    }

    /// <summary>Seconds between two requests: the constant, halved for a VIP player and rounded up.</summary>
    public int RequestCooldownSeconds(User user)
    {
        var expire = (double)(context.Player.Data?.constants?.card_request_expire ?? 0);
        if (user.vip.Value)
            expire /= 2;
        return (int)Math.Ceiling(expire);
    }

    public bool CanBeRequested()
    {
        if (_card is not { } proxy || owned is not { } c || context.Player.User is not { } user)
            return false;
        if (user.FindFactionByUid(proxy.data.faction) is not { } faction || faction.locked.Value || !c.isPlayable.Value)
            return false;
        // Rares and epics go only through alliances that trade them; the alliance model here trades none.
        return proxy.data.rarity == CardData.Rarity.Common;
    }

    private bool CooledDown => owned != null && CanBeRequested() && context.Player.User is { } user && user.CardRequestNextAt < Now;

    private bool HasAlliance => context.Player.InAlliance;

    private bool RequestClickable()
    {
        if (owned == null || context.Player.User is not { } user)
            return false;
        if (!HasAlliance)
            return user.level.Value >= (context.Player.Data?.constants?.alliance_unlock_lvl ?? 0);
        return CooledDown;
    }

    private void RedrawRequestButton()
    {
        if (requestButtonTweener != null)
            requestButtonTweener.canBeClicked = RequestClickable();
        Show(requestTimerPanel, owned != null && HasAlliance);
    }

    /// <summary>Per frame: the request button follows its cooldown.</summary>
    private void UpdateRequestButton()
    {
        if (requestButtonTweener == null || requestButtonTimerText == null || context.Player.User is not { } user)
            return;
        var clickable = RequestClickable();
        if (requestButtonTweener.canBeClicked != clickable)
            requestButtonTweener.canBeClicked = clickable;
        var cooled = CooledDown;
        var left = user.CardRequestNextAt - Now;
        if (!cooled && left >= TimeSpan.Zero)
        {
            var seconds = (long)Math.Floor(left.TotalSeconds);
            if (seconds != _shownRequestSeconds)
            {
                _shownRequestSeconds = seconds;
                requestButtonTimerText.text = "<sprite name=Time> " + Utils.FormatTimeSpan(left, true);
            }
        }
        var requestable = CanBeRequested();
        var panelShown = requestTimerPanel?.ActiveSelf == true;
        if (panelShown && (!requestable || (cooled && HasAlliance)))
            Show(requestTimerPanel, false);
        else if (!panelShown && !cooled && HasAlliance && requestable)
            Show(requestTimerPanel, true);
        if (user.vip.Value && owned != null)
            Show(requestVipTag, !cooled);
    }

    public void OnRequest()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (owned is not { } c || context.Player.User is not { } user)
            return;
        if (!HasAlliance)
        {
            context.Open<AllianceLockedPopupControl>(WindowsManager.MenuLayer.Popup, false, true);
            return;
        }
        user.CardRequestNextAt = Now.AddSeconds(RequestCooldownSeconds(user));
        context.Requests.Send(new AllianceRequestCard(c.uid));
        context.Screens.PushMessage(string.Format(CultureInfo.InvariantCulture, Text("request_confirm_message"), Text(c.uid + "_name")), white: true);
    }

    public void OnAttackSelect(CardStatsControl.Stat stat)
    {
        OnCloseInfos();
        if (attackInfoTemplate == null)
            return;
        var attack = stat == CardStatsControl.Stat.Attack ? firstAttackData : secondAttackData;
        // A row without its attack opens nothing.
        if (attack == null)
            return;
        var level = owned?.level.Value ?? 1;
        var upgradeShown = upgradeContent?.ActiveSelf == true;
        RectTransform? parent;
        if (upgradeShown)
        {
            var l = owned != null ? level : 2;
            var firstGains = firstAttackData is { } f && f.GetClipDPS(l + 1) > f.GetClipDPS(l);
            parent = stat == CardStatsControl.Stat.Attack || !firstGains ? atk1UpgradeInfoContent : atk2UpgradeInfoContent;
        }
        else
            parent = stat == CardStatsControl.Stat.Attack ? atk1InfosContent : atk2InfosContent;
        var panel = Control.Clone(attackInfoTemplate);
        panel.index = stat == CardStatsControl.Stat.Attack ? 0 : 1;
        panel.level = level;
        panel.aData = attack;
        Place(panel, parent, null);
        _attackInfoControl = panel;
    }

    public void OnStatSelect(CardStatsControl.Stat stat)
    {
        OnCloseInfos();
        if (statInfoTemplate == null || _card is not { } proxy)
            return;
        var upgradeShown = upgradeContent?.ActiveSelf == true;
        var panel = Control.Clone(statInfoTemplate);
        var entity = SafeEntity(proxy.data);
        CardStatsControl? row = stat switch
        {
            CardStatsControl.Stat.Hp => upgradeShown ? hpUpgrade : hp,
            CardStatsControl.Stat.Speed => speed,
            CardStatsControl.Stat.RunSpeed => runSpeed,
            CardStatsControl.Stat.Deploy => deploy,
            CardStatsControl.Stat.Upkeep => upkeep,
            _ => null,
        };
        if (entity != null)
            panel.statValue = stat switch
            {
                CardStatsControl.Stat.Hp => entity.GetHp(owned?.level.Value ?? 1),
                CardStatsControl.Stat.Speed => entity.speed,
                CardStatsControl.Stat.RunSpeed => entity.runSpeed,
                CardStatsControl.Stat.Deploy => entity.deployTime,
                CardStatsControl.Stat.Upkeep => entity.population,
                _ => panel.statValue,
            };
        panel.stat = stat;
        Place(panel, upgradeShown ? statUpgradeInfoContent : statInfoContent, row?.statImage?.SceneObject.RectTransform ?? row?.rectTransform);
        _statInfoControl = panel;
    }

    /// <summary>
    /// Puts an info panel under its anchor, beside the row it explains; the anchor comes after the rows, so the panel
    /// draws over them at the canvas's own depth (a depth toward the camera would leave the canvas's view).
    /// </summary>
    private static void Place(Control panel, RectTransform? parent, RectTransform? at)
    {
        if (parent != null)
            panel.SceneObject.Transform.SetParent(parent, keepWorldPose: false);
        if (at != null)
            panel.SceneObject.Transform.Position = at.Position;
        var local = panel.SceneObject.Transform.LocalPosition;
        panel.SceneObject.Transform.LocalPosition = new Vector3(local.X, local.Y, 0);
    }

    public void OnCloseInfos()
    {
        if (_attackInfoControl is { IsDestroyed: false } attack)
            Control.Destroy(attack);
        _attackInfoControl = null;
        if (_statInfoControl is { IsDestroyed: false } stat)
            Control.Destroy(stat);
        _statInfoControl = null;
    }
}

public partial class DetailCardControl
{
    /// <summary>The faction a card uid belongs to, by its prefix.</summary>
    public static string FactionOf(string? uid) =>
        uid?.StartsWith("bl", StringComparison.Ordinal) == true ? "blue" : uid?.StartsWith("rd", StringComparison.Ordinal) == true ? "red" : "black";

    /// <summary>The active deck of the card's faction; none when the player has no such deck.</summary>
    public static Deck? ActiveDeckOf(string? uid, ScreenContext.IPlayer? player = null)
    {
        if ((player ?? ScreenContext.Root.Player).User?.FindFactionByUid(FactionOf(uid)) is not { } faction)
            return null;
        var i = faction.activeDeck.Value;
        return i >= 0 && i < faction.decks.Count ? faction.decks[i] : null;
    }

    /// <summary>Opens the window on a card of the player's collection, over the army tab, browsing the list given.</summary>
    public static DetailCardControl? Open(CardProxy proxy, List<CardProxy>? list, Deck? deck, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        if (context.Screens.Template<DetailCardControl>() is not { } template)
            return null;
        var detail = Control.Clone(template, context);
        CardInfo? shown = null;
        if (list != null)
        {
            detail.cardsList = new List<CardInfo>(list.Count);
            foreach (var p in list)
            {
                var info = new CardInfo(p, deck);
                detail.cardsList.Add(info);
                if (p == proxy)
                    shown = info;
            }
        }
        detail.data = shown ?? new CardInfo(proxy, deck);
        context.Screens.AddWindow(WindowsManager.MenuLayer.Fullscreen, detail, false, true);
        return detail;
    }

    /// <summary>
    /// Opens the window on one card, without the deck editing: the card alone in its browse list, the deck the
    /// active one of its faction.
    /// </summary>
    public static DetailCardControl? OpenAlone(CardData card, WindowsManager.MenuLayer layer, bool keepCurrent, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        if (context.Screens.Template<DetailCardControl>() is not { } template)
            return null;
        var detail = Control.Clone(template, context, usePool: false);
        detail.HideDeckEditorContent(true, false, false);
        var deck = ActiveDeckOf(card.uid, context.Player);
        detail.cardsList = [new CardInfo(new CardProxy(card, context.Player.User), deck)];
        detail.data = new CardInfo(new CardProxy(card, context.Player.User), deck);
        context.Screens.AddWindow(layer, detail, false, keepCurrent);
        return detail;
    }
}
