/*
 * Runs one button of the tab bar. Initialize binds the click and the player's level, then UpdateUI
 * sets the label and calls CheckIfInteractable, which runs again on each level change to compare
 * the level with RequiredLevel and set the lock's look. A click only plays a sound and raises
 * onFocus with this tab. The selected look is separate state, changed through SetTabVisual alone.
 */
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>One button of the tab bar: its label, its look as the current tab, and its level lock.</summary>
public class HubTabControl : Control
{
    public HubControl.Tab tab;
    public ButtonController? button;
    public LayeredTextControl? text;
    public Image? img;
    public Sprite? activeSprite;
    public Sprite? inactiveSprite;
    public FontMaterial? activeTextMat;
    public FontMaterial? inactiveTextMat;
    public Material? disabledTabMat;
    public SceneObject? lockedContent;
    public LayeredTextControl? lockLevelText;
    public Image? alertIcon;

    public event Action<HubControl.Tab>? onFocus;

    /// <summary>
    /// The image's material from before any lock swap, put back when the tab unlocks.
    /// </summary>
    private Material? _defaultMaterial;

    /// <summary>The tab is locked by the player's level.</summary>
    public bool isLocked { get; private set; }

    public bool isActive { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        // Captured once: on a repeated Initialize the image may already carry disabledTabMat,
        // which must not become the default.
        if (img != null)
            _defaultMaterial ??= img.Material;
        // A second run with bindings still in place must not subscribe the click and the level
        // twice.
        if (bindings.Count == 0)
        {
            bindings.Click(button, OnClick);
            if (context.Player.User is { } user)
                bindings.Observe(user.level, OnUserLevelChange);
        }
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (text != null)
            text.text = context.Texts.Text("tab_" + tab.ToString().ToLowerInvariant());
        CheckIfInteractable();
    }

    public void OnUserLevelChange(long oldLevel, long newLevel) => CheckIfInteractable();

    /// <summary>PvP and the alliance need a player level, unless the player is flagged pre-omega.</summary>
    public int RequiredLevel()
    {
        var user = context.Player.User;
        var constants = context.Player.Data?.constants;
        if (user == null || user.isPreOmega || constants == null)
            return 0;
        return tab switch
        {
            HubControl.Tab.Pvp => constants.multiplayer_unlock_lvl,
            HubControl.Tab.Alliance => constants.alliance_unlock_lvl,
            _ => 0,
        };
    }

    public void CheckIfInteractable()
    {
        var required = RequiredLevel();
        // The required level itself is enough: with 5 required, 4 is locked and 5 is open. Without
        // a user both sides are 0, so the tab is open.
        isLocked = (context.Player.User?.level.Value ?? 0) < required;
        if (button != null)
            button.interactable = !isLocked;
        // A locked tab with no disabledTabMat falls through to the default material, so it never
        // gets a null one from here.
        if (img != null)
            img.Material = isLocked && disabledTabMat != null ? disabledTabMat : _defaultMaterial ?? img.DefaultMaterial;
        // The label and lockedContent trade places: one shows while the other is hidden.
        text?.SceneObject.SetActive(!isLocked);
        if (lockedContent == null)
            return;
        lockedContent.SetActive(isLocked);
        if (isLocked && lockLevelText != null)
        {
            var format = context.Texts.Text("level_number_short");
            lockLevelText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format,
                Utils.FormatNumber(required, ','));
        }
    }

    /// <summary>The current tab's look: its sprite, its label material and the label's second layer.</summary>
    public void SetTabVisual(bool active)
    {
        isActive = active;
        if (img != null)
            img.Sprite = active ? activeSprite : inactiveSprite;
        if (text == null)
            return;
        var material = active ? activeTextMat : inactiveTextMat;
        if (material != null)
            text.topMaterial = material;
        // The extra layer belongs to the active look only; a label with a single layer has nothing
        // to switch.
        if (text.textLayers.Length > 1)
            text.textLayers[1].Enabled = active;
    }

    public void OnClick()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Utils.Fire(onFocus, tab);
    }
}
