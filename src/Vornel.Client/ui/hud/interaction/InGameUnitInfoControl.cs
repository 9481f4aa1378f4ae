/*
 * Fills two small HUD panels from data handed to them. Assigning a card to the unit panel looks up
 * its entity in the player's data, then writes the labels, tints the target icons, rebuilds the
 * trait line and activates the panel. The bubble is made on demand by a static toggle that keeps
 * the clone in the caller's own field; it stores its text keys and side, then applies them in a
 * separate refresh.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The panel a long press on a card opens: the unit's name and level, the kinds of target it attacks (the others
/// dimmed) and its traits as inline icons.
/// </summary>
public class InGameUnitInfoControl : Control
{
    public LayeredTextControl? unitNameText;
    public TextLabel? levelText;
    public TextLabel? traitsString;
    public Image? infantry;
    public Image? heavy;
    public Image? lMech;
    public Image? hMech;
    public Image? heli;
    public Image? air;
    public Image? building;

    private Sim.Card? _card;
    private EntityData? _entityData;
    private readonly Color _white = new(1, 1, 1, 1);
    /// <summary>
    /// Alpha 133/255, about 52%, for the target kinds the unit can't attack.
    /// </summary>
    private readonly Color _reducedOpacity = new(1, 1, 1, 0.5215687f);
    private readonly StringBuilder _traits = new();

    public Sim.Card? card
    {
        get => _card;
        set
        {
            // Null skips the lookup and keeps the last entity, but the refresh then stops at its
            // first check, so the panel stays as it was. Assigning the same card again repeats the
            // lookup and redraws.
            _card = value;
            if (value != null)
                _entityData = context.Player.Data?.entities?.GetValueOrDefault(value.entityUid ?? "");
            OnUpdateUI();
        }
    }

    public EntityData? entityData => _entityData;

    protected virtual void OnUpdateUI()
    {
        // An entity missing from the player's data also ends here, before any label changes or the
        // panel is activated.
        if (_card is not { } c || _entityData is not { } e)
            return;
        if (unitNameText != null)
            unitNameText.text = Utils.FormatTitle(context.Texts.Text(e.uid + "_name", e.uid ?? ""));
        if (levelText != null)
            levelText.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", context.Texts.Text("level"), c.level);
        Tint(infantry, e.TargetsInfantry);
        Tint(heavy, e.TargetsHeavy);
        Tint(lMech, e.TargetsTruck);
        Tint(hMech, e.TargetsTank);
        Tint(air, e.TargetsPlane);
        Tint(heli, e.TargetsHeli);
        Tint(building, e.TargetsBase);
        // The builder is reused between cards; without this the previous card's icons would stay
        // in front.
        _traits.Clear();
        if (e.stealth > 0)
            Trait(nameof(Utils.textSpriteIds.TraitStealth));
        // One icon stands for the total: a single defence of 5 with the rest at 0 is enough to
        // show it.
        long defence = e.heliDefence + e.planeDefence + e.buildingDefence + e.heavyDefence + e.infantryDefence + e.truckDefence + e.tankDefence;
        if (defence > 0)
            Trait(nameof(Utils.textSpriteIds.TraitResist));
        // Read from the card, not the entity: 1 gives no icon, 2 does.
        if (c.squadMax >= 2)
            Trait(nameof(Utils.textSpriteIds.TraitSquadUp));
        if (traitsString != null)
            traitsString.Text = _traits.ToString();
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// The name comes from nameof, so renaming a member of textSpriteIds also changes the sprite
    /// this tag asks for.
    /// </summary>
    private void Trait(string sprite) => _traits.Append("<sprite name=\"").Append(sprite).Append("\">");

    private void Tint(Image? icon, bool attacked)
    {
        if (icon != null)
            icon.Color = attacked ? _white : _reducedOpacity;
    }
}

/// <summary>A speech-bubble panel with a title and a description, opening to the left or the right of its anchor.</summary>
public class InfoBubbleControl : Control
{
    public RectTransform? bubble;
    public LayeredTextControl? infoTitle;
    public LayeredTextControl? infoDesc;

    private string? _titleKey;
    private string? _descriptionKey;
    private bool _right;
    /// <summary>
    /// The pivot sits about 9% across the width, leaving some 91% on its right; the left-hand
    /// pivot, at about 90%, does the reverse.
    /// </summary>
    private readonly Vector2 _rightPivot = new(0.09464345f, 0.05071765f);
    private readonly Vector2 _leftPivot = new(0.9045938f, 0.05161449f);

    /// <summary>
    /// Shows or hides the bubble an info button owns, cloning it from the template under the button the first time.
    /// </summary>
    public static void Toggle(ref InfoBubbleControl? owned, InfoBubbleControl? template, Transform? anchor,
        string titleKey, string descriptionKey, bool right)
    {
        // A live bubble only flips its visibility, and the keys and side passed in are ignored. A
        // destroyed one counts as absent and is cloned again.
        if (owned is { IsDestroyed: false } shown)
        {
            shown.SceneObject.SetActive(!shown.SceneObject.ActiveSelf);
            return;
        }
        if (template == null || anchor == null)
            return;
        owned = Clone(template);
        owned.SetParent(anchor);
        owned.SetData(titleKey, descriptionKey, right);
    }

    public void SetData(string titleKey, string descriptionKey, bool right)
    {
        _titleKey = titleKey;
        _descriptionKey = descriptionKey;
        _right = right;
        UpdateUI();
    }

    /// <summary>
    /// Works from the stored keys and side, so it can be called again without passing them.
    /// </summary>
    public void UpdateUI()
    {
        if (infoTitle != null)
            infoTitle.text = context.Texts.Text(_titleKey ?? "");
        if (infoDesc != null)
            infoDesc.text = context.Texts.Text(_descriptionKey ?? "");
        // The mirror keeps z at 1: a zero scale would make the node's matrix singular.
        if (bubble != null)
            bubble.LocalScale = new Vector3(_right ? -1 : 1, 1, 1);
        rectTransform.Pivot = _right ? _rightPivot : _leftPivot;
    }
}
