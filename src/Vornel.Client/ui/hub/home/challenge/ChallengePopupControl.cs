/*
 * Runs the challenge popup: Initialize binds the buttons and the challenge's observable values,
 * fills the fixed content through UpdateUI and starts a state machine at Idle. Idle picks the
 * coming, active or inactive state from the start time and the flags; each state shows its part of
 * the foot on entry and checks in Update whether another state is due. The code reads the user's
 * challenge afresh through Current, and when there is none the states close the popup. Buttons
 * send requests without changing the challenge themselves. ChallengeRewardItemControl draws one
 * card or skin of a bundle reward.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// The challenge: its rules and reward, the wins and losses as rows of circles, and by state the countdown to its
/// start, the start button with its price, or the running timer with the way to the PvP tab and, once completed,
/// the claim.
/// </summary>
public partial class ChallengePopupControl : Control
{
    public LayeredTextControl? title, challengeTitle, challengeDesc, challengeRewardText, activateChallengeText, containsTitle,
        activeChallengeText, challengeTimerText, challengeStartsInText, winsText, lossesText, bundleName, currencyQtyText,
        pvpButtonText, claimButtonText, activateChallengeButtonText;

    public SceneObject? activeBannerRect, inactiveBannerRect, activeChallengeContent, inactiveChallengeContent, notStartedChallengeContent;
    public SceneObject? currencyRewardRect, bundleRewardRect, bundleDetailsContent;
    public Graphic? bundleDetailsInput;
    public Image? activeBannerImage, currencyImage, vipTag, circleOutline;
    public RawImage? bundleImage, bundleSmlImage;
    /// <summary>
    /// The template sets the lengths of these arrays, and the code loops over those lengths rather
    /// than over the challenge's numbers, so larger numbers cannot run past the end.
    /// </summary>
    public SceneObject[] winCircles = [];
    public Image[] winCheckmarks = [];
    public SceneObject[] lossesCircles = [];
    public Image[] lossesMarks = [];
    public ButtonController? closeButton, rewardInfoButton, bundleDetailsBgButton, bundleDetailsCloseButton;
    public TweenerButtonController? pvpButton, claimButton, activateChallengeButton;
    public ChallengeRewardItemControl[] rewardItemsControls = [];
    public Color green = Palette.Play, red = Palette.Danger, gray = Palette.DimText, yellowBanner = Palette.Gold, greenBanner = Palette.Play;

    /// <summary>
    /// True outside the span from Initialize to Shutdown. It makes OnClose do nothing then, and
    /// lets a picture that arrives late be dropped.
    /// </summary>
    private bool _isShutdown = true;
    private ContextScheduledMachine<ChallengePopupControl>? _machine;
    /// <summary>
    /// One countdown serves the labels of three states, so each state resets it on entry before
    /// writing to its own label.
    /// </summary>
    private readonly HomeCountdown _countdown = new();

    public const string CHECK_GOLD = "img_global_checkmark_gold";
    public const string CHECK = "img_global_checkmark_A";

    /// <summary>
    /// Null without a user or without a challenge. Read it again on each use rather than keeping
    /// it, since the user's challenge can go away while the popup is open.
    /// </summary>
    private Challenge? Current => context.Player.User?.challenge;

    /// <summary>
    /// The one clock for the window checks and the countdowns, so that both agree on whether the
    /// challenge has begun.
    /// </summary>
    private static DateTime Now => ServerObject.LocalNow;

    protected override void Initialize()
    {
        base.Initialize();
        _isShutdown = false;
        // Cleared so that a popup opened again after closing can be closed again.
        Closing = false;
        // Items are initialised by hand here and shut down by hand in Shutdown. This comes before
        // UpdateUI, which gives them their data.
        foreach (var item in rewardItemsControls)
            item.ManualInitialize();
        bindings.Click(closeButton, OnClose);
        bindings.Click(rewardInfoButton, OnRewardInfo);
        bindings.Click(bundleDetailsBgButton, OnCloseDetails);
        bindings.Click(bundleDetailsCloseButton, OnCloseDetails);
        bindings.Tap(pvpButton, OnPvp);
        bindings.Tap(claimButton, OnClaim);
        bindings.Tap(activateChallengeButton, OnActivateChallenge);
        // These observers follow the challenge present at opening. Its active and completed flags
        // are not among them: the states read those themselves.
        if (Current is { } c)
        {
            bindings.Observe(c.wins, OnWinsChange);
            bindings.Observe(c.losses, OnLossesChange);
            bindings.Observe(c.free, OnFreeTriesChange);
        }
        if (context.Player.User is { } user)
            bindings.Observe(user.vip, OnVipChanged);
        // Details left open at the last closing must not greet the next opening.
        OnCloseDetails();
        UpdateUI();
        _countdown.Reset();
        _machine = new ContextScheduledMachine<ChallengePopupControl>(this);
        _machine.Start(new Idle(), false);
        // Notes the id of the challenge that was opened, under a key of its own for each user.
        if (context.Player.User is { } u && Current is { } challenge)
            StoredSettings.Current.SetString(CurrentChallengeKey(u.id), challenge.id.ToString(CultureInfo.InvariantCulture));
        vipTag?.SceneObject.SetActive(context.Player.User?.vip.Value == true);
    }

    protected override void Shutdown()
    {
        _isShutdown = true;
        // Hides the slots so that the next opening, perhaps with fewer entries, does not show
        // leftovers of this reward.
        foreach (var item in rewardItemsControls)
        {
            item.SceneObject.SetActive(false);
            item.ManualShutdown();
        }
        _machine?.Stop();
        _machine = null;
        base.Shutdown();
    }

    /// <summary>
    /// User "42" gives "42_CurrentChallenge"; a null id leaves just "_CurrentChallenge".
    /// </summary>
    public static string CurrentChallengeKey(string? userId) => userId + "_CurrentChallenge";

    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    private static void Show(SceneObject? obj, bool on) => obj?.SetActive(on);

    private static void Show(Component? c, bool on) => c?.SceneObject.SetActive(on);

    /// <summary>The static content: texts, the start price, the reward and both rows.</summary>
    public void UpdateUI()
    {
        if (Current is not { } c)
            return;
        Set(title, HomeText.Get(context.Texts, "challenge"));
        Set(challengeTitle, HomeText.Get(context.Texts, "challenge_desc_1"));
        Set(challengeDesc, HomeText.Format(context.Texts, "challenge_desc_2", c.reqWins, c.maxLoss));
        Set(challengeRewardText, HomeText.Get(context.Texts, "challenge_reward"));
        Set(activateChallengeText, HomeText.Get(context.Texts, "challenge_activate"));
        Set(pvpButtonText, HomeText.Get(context.Texts, "goto_pvp"));
        Set(claimButtonText, HomeText.Get(context.Texts, "claim"));
        Set(containsTitle, HomeText.Get(context.Texts, "contains"));
        OnFreeTriesChange();
        UpdateReward(c);
        UpdateWins(c, sprites: true);
        UpdateLosses(c);
    }

    /// <summary>
    /// Fills the right-hand panel by reward type: one amount for gold and gems, a list of uids for
    /// skins, a list of "uid,qty" for cards. A type not listed leaves the panel as it is.
    /// </summary>
    private void UpdateReward(Challenge c)
    {
        switch (c.rwdType)
        {
            case "gold" or "gems":
                Show(currencyRewardRect, true);
                Show(bundleRewardRect, false);
                // A value that does not parse leaves the amount at 0, shown as such.
                long.TryParse(c.rwdValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount);
                Set(currencyQtyText, "x" + HomeText.Number(amount));
                var gems = c.rwdType == "gems";
                Set(bundleName, HomeText.Get(context.Texts, gems ? "gems" : "gold"));
                if (currencyImage != null)
                    UI.GetSpriteAsync(gems ? "icon_global_currency_gem" : "icon_global_currency_hard", UI.SpriteCategory.Icon, currencyImage);
                Show(rewardInfoButton, false);
                break;
            case "skins":
                ShowBundle("skin_bundle");
                var k = 0;
                foreach (var uid in Entries(c.rwdValue))
                {
                    // Entries ending in "_p" are passed over before a slot is counted: "a;b_p;c"
                    // puts a in slot 0 and c in slot 1. OnClaim does not filter them.
                    if (uid.EndsWith("_p", StringComparison.Ordinal))
                        continue;
                    // The slot is counted before the lookup, so a uid missing from the data leaves
                    // its place empty instead of moving the later ones up.
                    var slot = k++;
                    if (context.Player.Data?.FindSkinByUid(uid) is { } skin)
                        ShowItem(slot, new ChallengeRewardItemControl.Data(-1, null, skin));
                }
                break;
            case "cards":
                ShowBundle("tibble_bundle");
                var slotIndex = 0;
                foreach (var entry in Entries(c.rwdValue))
                {
                    var slot = slotIndex++;
                    var (uid, qty) = CardEntry(entry);
                    if (context.Player.Data?.FindCardByUid(uid) is { } card)
                        ShowItem(slot, new ChallengeRewardItemControl.Data(qty, card, null));
                }
                break;
        }
    }

    /// <summary>
    /// Switches the panel from currency to bundle and starts the picture's download; the info
    /// button is shown because only a bundle has contents to list.
    /// </summary>
    private void ShowBundle(string nameKey)
    {
        Show(currencyRewardRect, false);
        Show(bundleRewardRect, true);
        Set(bundleName, HomeText.Get(context.Texts, nameKey));
        Show(rewardInfoButton, true);
        DownloadPicture();
    }

    // Entries past the template's slots are not shown.
    private void ShowItem(int slot, ChallengeRewardItemControl.Data data)
    {
        if (slot >= rewardItemsControls.Length)
            return;
        var item = rewardItemsControls[slot];
        item.SceneObject.SetActive(true);
        item.data = data;
    }

    /// <summary>
    /// Splits on semicolons, trims, and drops blanks: " a ; ;b;" gives "a" and "b", and null gives
    /// nothing.
    /// </summary>
    public static IEnumerable<string> Entries(string? value) =>
        (value ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>"uid,qty"; a quantity that does not parse counts 0.</summary>
    public static (string uid, int qty) CardEntry(string entry)
    {
        // Splits at the first comma: "a,3" gives a and 3. With "a,1,2" the rest is "1,2", which
        // does not parse, so the quantity is 0. Without a comma the whole entry is the uid.
        var comma = entry.IndexOf(',');
        if (comma < 0)
            return (entry, 0);
        int.TryParse(entry.AsSpan(comma + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var qty);
        return (entry[..comma], qty);
    }

    // The last required circle: the first with i + 1 >= reqWins (the first circle for one win or none).
    private int LastRequired(Challenge c)
    {
        for (var i = 0; i < winCircles.Length; i++)
            if (i + 1 >= c.reqWins)
                return i;
        // Reached when more wins are asked than there are circles: 12 wins with 10 circles gives
        // index 9. Without circles it gives -1, which UpdateWins checks for.
        return winCircles.Length - 1;
    }

    /// <summary>
    /// Shows reqWins circles and marks the first wins of them: with 1 win of 3, circles 0 to 2
    /// show, circle 0 is marked and the text ends in "(1/3)". With sprites false, as on a change of
    /// wins, the ring and the mark pictures stay as they are and only the text and visibility
    /// change.
    /// </summary>
    private void UpdateWins(Challenge c, bool sprites)
    {
        Set(winsText, HomeText.SafeFormat("{0} ({1}/{2})", HomeText.Get(context.Texts, "rankings_wins_title"), c.wins.Value, c.reqWins));
        var last = LastRequired(c);
        for (var i = 0; i < winCircles.Length; i++)
            winCircles[i].SetActive(i < c.reqWins);
        if (sprites && circleOutline != null && last >= 0)
        {
            // The ring becomes a child of the last required circle, so it moves and hides with it.
            // The position is set after the move because it counts from the new parent.
            circleOutline.SceneObject.Transform.SetParent(winCircles[last].Transform, false);
            circleOutline.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0.5f, 0.8f);
        }
        for (var j = 0; j < winCheckmarks.Length; j++)
        {
            var on = j < c.wins.Value;
            var mark = winCheckmarks[j];
            mark.SceneObject.SetActive(on);
            if (!on)
                continue;
            // Puts the mark after the ring among the circle's children; otherwise the ring, added
            // later, would lie over it.
            mark.SceneObject.Transform.SetAsLastSibling();
            if (sprites)
                UI.GetSpriteAsync(j == last ? CHECK_GOLD : CHECK, UI.SpriteCategory.Image, mark);
        }
    }

    /// <summary>
    /// Works as UpdateWins does, with maxLoss circles and one mark per loss, but the marks keep the
    /// template's picture.
    /// </summary>
    private void UpdateLosses(Challenge c)
    {
        Set(lossesText, HomeText.SafeFormat("{0} ({1}/{2})", HomeText.Get(context.Texts, "losses"), c.losses.Value, c.maxLoss));
        for (var j = 0; j < lossesCircles.Length; j++)
            lossesCircles[j].SetActive(j < c.maxLoss);
        for (var j = 0; j < lossesMarks.Length; j++)
            lossesMarks[j].SceneObject.SetActive(j < c.losses.Value);
    }

    public void OnWinsChange()
    {
        if (Current is { } c)
            UpdateWins(c, sprites: false);
    }

    public void OnLossesChange()
    {
        if (Current is { } c)
            UpdateLosses(c);
    }

    public void OnFreeTriesChange()
    {
        if (Current is not { } c)
            return;
        // The button's text follows the free tries: 1 reads "free", 3 reads "free x3", and 0 or
        // less shows the price from c.gems.
        var free = c.free.Value;
        Set(activateChallengeButtonText, free switch
        {
            1 => HomeText.Get(context.Texts, "free"),
            >= 2 => HomeText.SafeFormat("{0} x{1}", HomeText.Get(context.Texts, "free"), free),
            _ => HomeText.SafeFormat("<sprite=29> {0}", c.gems),
        });
    }

    public void OnVipChanged() => vipTag?.SceneObject.SetActive(context.Player.User?.vip.Value == true);

    private void DownloadPicture()
    {
        // Without an image name, or with one that is not plain, nothing is requested and both
        // pictures stay as they are.
        if (Current?.image is not { Length: > 0 } image || !HomeDownload.IsPlainName(image))
            return;
        var address = string.Format(CultureInfo.InvariantCulture, "{0}/challenges/{1}", context.Connection.Properties?.DownloadAddress,
            Uri.EscapeDataString(image));
        HomeDownload.Get(address, HomeDownload.MAX_PICTURE_BYTES, body =>
        {
            // The answer may come after the popup has shut down, or may not be a usable picture;
            // in both cases it is dropped.
            if (_isShutdown || HomeDownload.Picture(body, image) is not { } picture)
                return;
            foreach (var raw in new[] { bundleImage, bundleSmlImage })
            {
                if (raw == null)
                    continue;
                raw.Texture = picture;
                raw.Enabled = true;
                raw.SceneObject.SetActive(true);
            }
        });
    }

    /// <summary>Starts the run inside its window; with little time left for the wins asked, after a confirmation.</summary>
    public void OnActivateChallenge()
    {
        // A challenge already running or completed is not started again.
        if (Current is not { } c || c.active.Value || c.completed.Value)
            return;
        var now = Now;
        // Both ends are exclusive: at the very moment of beginsAt or endsAt nothing is sent.
        if (!(c.beginsAt < now && c.endsAt > now))
            return;
        // Allows five minutes per required win: for 3 wins, 15 minutes left or less asks first,
        // and 16 minutes starts at once. Either way only a request goes out; the screen changes
        // when InactiveChallenge sees the active flag.
        if (c.endsAt - now <= TimeSpan.FromMinutes(5) * c.reqWins)
            AlertPopupControl.QuickOkCancel(HomeText.Get(context.Texts, "challenge_expires_soon"), HomeText.Get(context.Texts, "challenge_time_short"),
                onOk: () => context.Requests.Send(new StartChallenge()));
        else
            context.Requests.Send(new StartChallenge());
    }

    /// <summary>Claims the reward: currencies are announced, cards and skins revealed in the box scene.</summary>
    public void OnClaim()
    {
        if (Current is not { } c)
            return;
        // The request goes out first, and what is shown next is read from the local challenge
        // without waiting for an answer.
        context.Requests.Send(new ClaimChallengeReward());
        if (c.rwdType is "gems" or "gold")
        {
            int.TryParse(c.rwdValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount);
            GoldAddedPopupControl.ShowPopup(context, amount, c.rwdType == "gems" ? GoldAddedPopupControl.Mode.Gems : GoldAddedPopupControl.Mode.Gold, true);
            OnClose();
            return;
        }
        // The box carries no currency; its contents are the reward's entries. Cards keep their
        // quantity, and entries of a type other than "cards" are added as single skins.
        var box = new BoxOpenScene.BoxOpenSceneData { boxUid = "combo", gold = 0, gems = 0, canOpenAnother = false };
        foreach (var entry in Entries(c.rwdValue))
        {
            if (c.rwdType == "cards")
            {
                var (uid, qty) = CardEntry(entry);
                box.elements.Add(new Pack.PackElement(uid, qty, Pack.PackElement.PackElementType.Card, -1, -1));
            }
            else
                box.elements.Add(new Pack.PackElement(entry, 1, Pack.PackElement.PackElementType.Skin, -1, -1));
        }
        // The fade starts before the event that opens the box, and the popup closes only after
        // both.
        context.Screens.FadeToOpaque(0.2f);
        Utils.Fire(context.Session.Events?.onOpenFakeBox, box);
        OnClose();
    }

    // Closes first: the hub puts the PvP tab up after.
    public void OnPvp()
    {
        OnClose();
        Utils.Fire(context.Session.Events?.onGotoPvp);
    }

    public void OnRewardInfo()
    {
        // The veil takes pointer input only while the details are open; OnCloseDetails undoes both
        // steps.
        if (bundleDetailsInput != null)
            bundleDetailsInput.RaycastTarget = true;
        Show(bundleDetailsContent, true);
    }

    public void OnCloseDetails()
    {
        Show(bundleDetailsContent, false);
        if (bundleDetailsInput != null)
            bundleDetailsInput.RaycastTarget = false;
    }

    /// <summary>Asked to close; its exit may still be playing.</summary>
    public bool Closing { get; private set; }

    // Once only: a second removal while the exit plays would close the window beneath.
    public void OnClose()
    {
        // RemoveWindow is told only the layer, not the window, so the popup must first make sure
        // that it is the current fullscreen window.
        if (_isShutdown || Closing || context.Screens.Windows?.fullscreen?.current != this)
            return;
        Closing = true;
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
    }

    /// <summary>
    /// The way out for the states when the challenge is gone. The machine is stopped even where
    /// OnClose returns early, for instance because the exit is already playing.
    /// </summary>
    private void Close(State machineState)
    {
        OnClose();
        _machine?.Stop();
    }

    /// <summary>
    /// Dims the win and loss lines while no run is active, and gives them back green and red when
    /// one is. Only the gradient's top colour and the first text layer change, the latter to an
    /// opacity of 139/255, about 0.55.
    /// </summary>
    private void Grey(bool grey)
    {
        foreach (var label in new[] { winsText, lossesText })
        {
            if (label == null)
                continue;
            if (label != null)
                label.topColor = grey ? gray : label == winsText ? green : red;
            if (label!.textLayers.Length > 0)
                label.textLayers[0].Color = grey ? new Color(1, 1, 1, 139 / 255f) : Color.White;
        }
    }

    /// <summary>
    /// Each state passes true for just one argument. The coming state has a content but no banner,
    /// so both banners are off then.
    /// </summary>
    private void ShowState(bool activeState, bool inactiveState, bool notStarted)
    {
        Show(activeBannerRect, activeState);
        Show(activeChallengeContent, activeState);
        Show(inactiveBannerRect, inactiveState);
        Show(inactiveChallengeContent, inactiveState);
        Show(notStartedChallengeContent, notStarted);
    }

    /// <summary>
    /// False without a user, without a challenge, or when the challenge itself says there is none.
    /// </summary>
    private bool HasChallenge => Current is { HasChallenge: true };

    /// <summary>
    /// Base of the popup's states. An Update has to call Gone first and return Result.Stop when it
    /// is true, because the code after it uses Context.Current without a null check.
    /// </summary>
    public abstract class PopupState : ContextState<ChallengePopupControl>
    {
        // No challenge any more: the popup closes.
        protected bool Gone()
        {
            if (Context.HasChallenge)
                return false;
            Context.Close(this);
            return true;
        }
    }

    /// <summary>
    /// Shows nothing itself and leaves on its first Update. The start time is tested before the
    /// flags, so a challenge that has yet to begin counts as coming even if a flag is set.
    /// </summary>
    public sealed class Idle : PopupState
    {
        public override Result Update()
        {
            if (Gone())
                return Result.Stop;
            var c = Context.Current!;
            if (c.beginsAt > Now)
                return Result.TransitionTo(new ComingSoonChallenge());
            if (c.active.Value || c.completed.Value)
                return Result.TransitionTo(new ActiveChallenge());
            return Result.TransitionTo(new InactiveChallenge());
        }
    }

    /// <summary>
    /// Counts down to beginsAt, then hands over by the active flag.
    /// </summary>
    public sealed class ComingSoonChallenge : PopupState
    {
        public override void TransitionIn()
        {
            Context.ShowState(false, false, true);
            Context.Grey(true);
            Context._countdown.Reset();
        }

        public override Result Update()
        {
            if (Gone())
                return Result.Stop;
            var c = Context.Current!;
            // Read once, so the test and the remaining time use the same moment and the time
            // written is above zero.
            var now = Now;
            if (c.beginsAt > now)
            {
                Context._countdown.Write(Context.challengeStartsInText, HomeText.Get(Context.context.Texts, "challenge_starts_in"), c.beginsAt - now, true);
                return Result.Continue;
            }
            return c.active.Value ? Result.TransitionTo(new ActiveChallenge()) : Result.TransitionTo(new InactiveChallenge());
        }
    }

    /// <summary>
    /// Shown while the run is active. It leaves when the flag drops or the start moves into the
    /// future; endsAt feeds only the timer and does not end the state.
    /// </summary>
    public sealed class ActiveChallenge : PopupState
    {
        public override void TransitionIn()
        {
            var p = Context;
            p.ShowState(true, false, false);
            // Yellow has to be set before the completed handler runs below, as that turns the
            // banner green for a finished challenge.
            if (p.activeBannerImage != null)
                p.activeBannerImage.Color = p.yellowBanner;
            if (Context.Current is { } c)
            {
                bindings.Observe(c.completed, OnChallengeCompletedChange);
                // Called by hand to apply the value on entry; the observer handles later changes.
                OnChallengeCompletedChange(c.completed.Value, c.completed.Value);
            }
            p.Grey(false);
            p._countdown.Reset();
        }

        /// <summary>
        /// Swaps PvP for claim on completion and writes the completed text. While the run is
        /// unfinished it leaves the text alone, since Update writes the timer there.
        /// </summary>
        public void OnChallengeCompletedChange(bool old, bool now)
        {
            var p = Context;
            Show(p.pvpButton, !now);
            Show(p.claimButton, now);
            if (!now)
                return;
            Set(p.activeChallengeText, HomeText.Get(Context.context.Texts, "challenge_completed"));
            if (p.activeBannerImage != null)
                p.activeBannerImage.Color = p.greenBanner;
        }

        public override Result Update()
        {
            if (Gone())
                return Result.Stop;
            var c = Context.Current!;
            if (c.beginsAt > Now)
                return Result.TransitionTo(new ComingSoonChallenge());
            if (!c.active.Value)
                return Result.TransitionTo(new InactiveChallenge());
            // The timer and the completed text share one label, so the timer stops once completed,
            // or it would overwrite that text.
            if (!c.completed.Value)
                Context._countdown.Write(Context.activeChallengeText, HomeText.Get(Context.context.Texts, "active_timer"), c.endsAt - Now, true);
            return Result.Continue;
        }
    }

    /// <summary>
    /// The window is open but no run has started. The state waits for the active flag, which is how
    /// an accepted start request becomes visible, and meanwhile shows the time left until endsAt.
    /// </summary>
    public sealed class InactiveChallenge : PopupState
    {
        public override void TransitionIn()
        {
            Context.ShowState(false, true, false);
            Context.Grey(true);
            Context._countdown.Reset();
        }

        public override Result Update()
        {
            if (Gone())
                return Result.Stop;
            var c = Context.Current!;
            if (c.active.Value)
                return Result.TransitionTo(new ActiveChallenge());
            Context._countdown.Write(Context.challengeTimerText, HomeText.Get(Context.context.Texts, "event_timer"), c.endsAt - Now, true);
            return Result.Continue;
        }
    }
}

/// <summary>One card or skin of a challenge's bundle reward.</summary>
public class ChallengeRewardItemControl : ObjectControl
{
    /// <summary>
    /// The popup fills in either the card or the skin and leaves the other null; OnUpdateUI tests
    /// the card first. Skins come with a quantity of -1, which is not displayed.
    /// </summary>
    public sealed class Data(int quantity, CardData? cardData, SkinData? skinData)
    {
        public readonly int quantity = quantity;
        public readonly CardData? cardData = cardData;
        public readonly SkinData? skinData = skinData;
    }

    public CardControl? cardControl;
    public LayeredTextControl? nameText, rarityText, qtyText, newTag;
    public Image? skinIcon;

    /// <summary>
    /// Draws the slot from its data. Both branches set the skin icon and the quantity on or off,
    /// because the same slot may show a card at one opening and a skin at another.
    /// </summary>
    protected override void OnUpdateUI()
    {
        if (data is not Data d)
            return;
        if (d.cardData is { } card)
        {
            skinIcon?.SceneObject.SetActive(false);
            ShowName(card.uid, card.rarity);
            if (cardControl != null)
                cardControl.data = card;
            // A card is new when the user does not have it; without a user the lookup gives null,
            // so the tag shows as well.
            New(context.Player.User?.FindCardByUid(card.uid) == null);
            if (qtyText != null)
            {
                qtyText.SceneObject.SetActive(true);
                qtyText.text = HomeText.Times(d.quantity);
            }
        }
        else if (d.skinData is { } skin)
        {
            skinIcon?.SceneObject.SetActive(true);
            ShowName(skin.uid, skin.rarity);
            if (cardControl != null)
                cardControl.data = skin;
            qtyText?.SceneObject.SetActive(false);
            New(!Owns(skin));
        }
    }

    /// <summary>
    /// The name's text key is built from the uid and the rarity's from its string form. Without a
    /// colour table the rarity is written in white.
    /// </summary>
    private void ShowName(string? uid, CardData.Rarity rarity)
    {
        if (nameText != null)
            nameText.text = HomeText.Get(context.Texts, HomeText.Key("{0}_name", uid));
        if (rarityText == null)
            return;
        rarityText.text = HomeText.Get(context.Texts, HomeText.Key("card_rarity_{0}", CardData.RarityToString(rarity)));
        rarityText.topColor = context.Effects.Colors?.GetRarityColor(rarity) ?? Color.White;
    }

    private void New(bool on)
    {
        if (newTag == null)
            return;
        newTag.SceneObject.SetActive(on);
        newTag.text = HomeText.Get(context.Texts, "new");
    }

    /// <summary>A faction skin is owned in its faction's list; a card skin in the owned card's list.</summary>
    public bool Owns(SkinData skin)
    {
        // The faction is tested first, so a skin naming both a faction and a card is looked up
        // only in the faction. A missing user, faction or card counts as not owned, as does a skin
        // naming neither, and the slot then shows the new tag.
        var user = context.Player.User;
        if (user == null)
            return false;
        if (!string.IsNullOrEmpty(skin.faction))
            return user.FindFactionByUid(skin.faction)?.skins.Contains(skin.uid) == true;
        if (!string.IsNullOrEmpty(skin.card))
            return user.FindCardByUid(skin.card)?.skins.Contains(skin.uid) == true;
        return false;
    }
}
