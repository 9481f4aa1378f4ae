/*
 * Shows what a card gains at its next level, plays the celebration and closes on the continue
 * button. OnUpdateUI fills the level numbers, binds each stat row and starts the rarity effect;
 * PlayFigurineAnimation then fires the animator triggers, the burst and the sound, and restarts
 * the row counts. The rows work out their own numbers, so OnUpdateUI must have bound them before
 * AnimateStats has anything to count. OnClose ends the display in one of two ways, chosen by
 * isFromDetail: hide and raise OnExit, or remove the window and raise the session's end-of-upgrade
 * event.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The "Level Up!" display of a collected upgrade: the figurine's level-up animation with its effects and sound,
/// the old and new level numbers, and the hit-point and attack rows counting up to the next level. It sends
/// nothing: the new level shown is the owned card's level plus one, shown before the profile changes.
/// </summary>
public partial class CardLevelUpControl : ObjectControl
{
    public const string LEVEL_UP_FX = "vfx_FigurineLevelUp";
    public const string RARITY_FX = "figurinefx";
    public const string SOUND = "m_item_v03";

    public Transform? fxParent;
    public StateAnimator? animator;
    public ButtonController? continueButton;
    public CardStatsControl? hp, atk1, atk2;
    public LayeredTextControl? levelUpTitle, oldLevelText, newLevelText;
    public SceneObject? unitFigurine;

    public FigurineEditor? figurineEditor;
    public AnimatedFigurine? animatedFigurine;

    /// <summary>
    /// Raised by OnClose only when isFromDetail is set; the other path reports through
    /// context.Session.Events instead.
    /// </summary>
    public event Action? OnExit;

    private CardProxy? _card;
    private bool _isFromDetail;
    private ParticleEffect? _rarityFx;
    private ParticleEffect? _ps;
    /// <summary>
    /// OnClose hides the editor through the animator that PlayFigurineAnimation looked up, so
    /// closing without having played leaves the editor alone.
    /// </summary>
    private StateAnimator? _editorAnimator;
    private StateAnimator?[]? _figurineAnimators;

    public CardProxy? card
    {
        get => _card;
        set => _card = value;
    }

    public bool isFromDetail
    {
        get => _isFromDetail;
        set => _isFromDetail = value;
    }

    public CardData? cardData => data as CardData;

    public EntityData? eData => _card?.GetEntity();

    public AttackData? firstAttackData => eData?.attacks is { Count: >= 1 } a ? a[0] : null;

    /// <summary>
    /// Needs two attacks in the list: with one, firstAttackData is set, this is null and the atk2
    /// row is hidden.
    /// </summary>
    public AttackData? secondAttackData => eData?.attacks is { Count: >= 2 } a ? a[1] : null;

    public string? rarityFxName { get; private set; }

    private string Text(string key, string? fallback = null) => fallback == null ? context.Texts.Text(key) : context.Texts.Text(key, fallback);

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(continueButton, OnClose);
        if (continueButton?.buttonLayerdText is { } label)
            label.text = Text("continue", "Continue");
        if (levelUpTitle != null)
        {
            levelUpTitle.fontMaxSize = context.Texts.Locale is "zh" or "ja" ? 260 : 330;
            levelUpTitle.text = Text("level_up", "Level Up!");
        }
        UpdateUI();
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        base.Shutdown();
    }

    /// <summary>
    /// Without a live animatedFigurine the editor is still shown, but the effect, the sound and the
    /// counts are skipped.
    /// </summary>
    public void PlayFigurineAnimation()
    {
        if (figurineEditor != null)
        {
            _editorAnimator = figurineEditor.SceneObject.GetComponent<StateAnimator>();
            if (_editorAnimator != null)
            {
                // The opposite trigger is cleared first, so that a Hide still pending cannot
                // follow the Show.
                _editorAnimator.ResetTrigger("Hide");
                _editorAnimator.SetTrigger("Show");
            }
        }
        if (animatedFigurine == null || animatedFigurine.IsDestroyed)
            return;
        _figurineAnimators = animatedFigurine.figurineAnimators;
        foreach (var a in _figurineAnimators)
            if (a is { IsDestroyed: false })
                a.SetTrigger("levelUp");
        // The display's show animation would call these at its chosen moments; here they follow at once.
        SpawnFxAndPlaySound();
        // Binding the rows in OnUpdateUI already started these counts; starting them again sets
        // them back to the current level's value, so they run along with the figurine's animation.
        AnimateStats();
    }

    public void SpawnFxAndPlaySound()
    {
        _ps = Fx(LEVEL_UP_FX);
        context.Effects.Sound?.PlaySound(SOUND);
    }

    private ParticleEffect? Fx(string name)
    {
        if (context.Effects.Fx?.PlayFx(name, fxParent, true, true) is not { } fx)
            return null;
        var at = fx.Transform.LocalPosition;
        // Moves the effect from where PlayFx left it: x is kept, y goes up by 150 and z becomes
        // -70 whatever it was, so (10, 20, 5) ends at (10, 170, -70).
        fx.Transform.LocalPosition = new Vector3(at.X, at.Y + 150, -70);
        return fx;
    }

    public void AnimateStats()
    {
        hp?.OnUnitLevelUp();
        atk1?.OnUnitLevelUp();
        atk2?.OnUnitLevelUp();
    }

    protected override void OnUpdateUI()
    {
        if (cardData is not { } d)
            return;
        // Each redraw may start a rarity effect of its own below, so one still playing from the
        // previous draw is switched off and stopped first; otherwise the two would overlap.
        if (_rarityFx is { IsDestroyed: false, IsPlaying: true } playing)
        {
            playing.SceneObject.SetActive(false);
            playing.Stop();
        }
        var owned = _card?.card;
        var format = Text("level_number_short");
        // The card still holds its old level while this shows: at level 4 the two labels get 4 and
        // 5. Without an owned card both are blanked.
        Set(oldLevelText, owned != null ? Format(format, owned.level.Value) : "");
        Set(newLevelText, owned != null ? Format(format, owned.level.Value + 1) : "");
        if (_card is { } proxy)
        {
            Row(hp, proxy, CardStatsControl.Stat.Hp, null, true);
            var first = firstAttackData;
            Row(atk1, proxy, CardStatsControl.Stat.Attack, first, first != null);
            var second = secondAttackData;
            Row(atk2, proxy, CardStatsControl.Stat.Attack2, second, second != null);
        }
        // Common cards get no effect, and a rarity outside the four named falls back to the bare
        // prefix.
        rarityFxName = d.rarity switch
        {
            CardData.Rarity.Common => null,
            CardData.Rarity.Rare => RARITY_FX + "rare",
            CardData.Rarity.Epic => RARITY_FX + "epic",
            CardData.Rarity.Legendary => RARITY_FX + "legendary",
            _ => RARITY_FX,
        };
        _rarityFx = rarityFxName != null ? Fx(rarityFxName) : null;
        _rarityFx?.SceneObject.SetActive(true);
    }

    private void Row(CardStatsControl? row, CardProxy proxy, CardStatsControl.Stat stat, AttackData? attack, bool exists)
    {
        if (row == null)
            return;
        if (!exists || eData == null)
        {
            row.SceneObject.SetActive(false);
            return;
        }
        // The order matters: setting data redraws the row and stops any running count, HasUpgrade
        // stores the gain, and OnUnitLevelUp reads that gain for its target. A row with nothing to
        // gain, as at the maximum level, is hidden.
        row.data = new CardStatsControl.StatData(proxy, stat, eData, attack, true);
        row.SceneObject.SetActive(row.HasUpgrade());
        row.OnUnitLevelUp();
    }

    private static string Format(string format, long level) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Utils.FormatNumber(level, ','));

    private static void Set(LayeredTextControl? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    public void OnClose()
    {
        if (_ps is { IsDestroyed: false } ps)
            SceneObject.Destroy(ps.SceneObject);
        _ps = null;
        if (_editorAnimator is { IsDestroyed: false } editor)
        {
            editor.ResetTrigger("Show");
            editor.SetTrigger("Hide");
        }
        if (_isFromDetail)
        {
            if (animator is { IsDestroyed: false } own)
            {
                own.ResetTrigger("Show");
                own.SetTrigger("Hide");
            }
            // On this path the figurine, the window stacks and onEndCardUpgrade are left alone.
            Utils.Fire(OnExit);
            return;
        }
        if (unitFigurine is { IsDestroyed: false } figurine)
            SceneObject.Destroy(figurine);
        // The window that holds this display closes, wherever it stands in its stack.
        var window = GetComponentInParent<DetailCardControl>(true);
        // The popup stack is searched before the fullscreen one. If the window is missing or in
        // neither, the current popup is removed, or the current fullscreen window when there is no
        // popup.
        var windows = context.Screens.Windows;
        if (window != null && windows?.popup?.stack is { } popups && popups.windows.Contains(window))
            popups.Remove(window);
        else if (window != null && windows?.fullscreen?.stack is { } full && full.windows.Contains(window))
            full.Remove(window);
        else if (windows?.popup?.current != null)
            context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
        else if (windows?.fullscreen?.current != null)
            context.Screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
        // Comes after the removal, and is raised even when no window was found to remove.
        context.Session.Events?.onEndCardUpgrade?.Invoke();
    }
}
