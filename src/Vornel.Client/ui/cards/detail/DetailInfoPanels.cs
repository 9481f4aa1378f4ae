/*
 * Fills three panels of a card's detail window: the facts of one attack, the list of a unit's
 * traits, and the explanation of one stat. A caller hands a panel its data through a property, and
 * the setter redraws it from texts looked up by key. The attack card's levels and the stat's value
 * are stored without a redraw, so they must be set before the property that draws. The traits list
 * differs in that it creates objects: a change of card destroys the old rows and clones a template
 * for each trait that applies. Labels and images are checked for null before use.
 */
using System.Globalization;
using System.Text;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>The information card of one attack: name, icon, damage type and damage, range, targets and timings.</summary>
public partial class DetailCardAttackInfoControl : Control
{
    public LayeredTextControl? attackName, damageTypeText, damageType, damageText, damage, rangeText, range, targetsText,
        aimSpeedText, aimSpeed, clipSizeText, clipSize, reloadSpeedText, reloadSpeed, fireSpeedText, fireSpeed;
    public Image? attackIcon;
    public TextLabel? damageUpgrade;
    public TextLabel? targets;
    public Color normalMat = Color.White;
    public Color upgradeMat = Palette.Go;

    /// <summary>
    /// Zero names the attack primary and any other value secondary, unless UpdateUI classes it as
    /// an ability.
    /// </summary>
    public int index;
    private AttackData? _aData;
    private int _level;
    private int _levelNext;

    /// <summary>
    /// The order here breaks ties in TargetSprites, so moving an entry changes what players see for
    /// equal priorities.
    /// </summary>
    private static readonly Entity.Type[] TargetTypes =
    [
        Entity.Type.Infantry, Entity.Type.Heavy, Entity.Type.Truck, Entity.Type.Tank, Entity.Type.Helicopter, Entity.Type.Airplane,
        Entity.Type.Building,
    ];

    /// <summary>
    /// Assigning redraws at once with the levels held at that moment. Set index, level and
    /// levelNext first, or call UpdateUI after changing them.
    /// </summary>
    public AttackData? aData
    {
        get => _aData;
        set
        {
            _aData = value;
            UpdateUI();
        }
    }

    public int level
    {
        get => _level;
        set => _level = value;
    }

    /// <summary>
    /// Zero or less means no upgrade is being previewed, which hides the damage gain.
    /// </summary>
    public int levelNext
    {
        get => _levelNext;
        set => _levelNext = value;
    }

    protected override void Shutdown()
    {
        // The level setters just store, so clearing them here does not redraw a control that is
        // closing.
        level = 0;
        levelNext = 0;
        base.Shutdown();
    }

    /// <summary>Eight distance units make a metre; truncating toward zero.</summary>
    public static float ConvertUnitsToMeters(long distance) => distance / 8;

    private string Text(string key, string? fallback = null) => fallback == null ? context.Texts.Text(key) : context.Texts.Text(key, fallback);

    private static void Set(LayeredTextControl? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    /// <summary>
    /// Dividing by a float keeps the fraction: 1500 becomes 1.5, followed by the translated
    /// abbreviation. The invariant culture keeps the point as the decimal sign.
    /// </summary>
    private string Seconds(long ms) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", ms / 1000f, Text("second_abv"));

    /// <summary>The types an attack prefers, highest priority first; equal priorities keep the types' order.</summary>
    public static string TargetSprites(AttackData attack)
    {
        var ranked = new List<Entity.Type>();
        foreach (var type in TargetTypes)
            if (attack.GetPriorityOnType(type) > 0)
                ranked.Add(type);
        // OrderByDescending is a stable sort, which is what keeps ties in list order. With
        // Infantry 2, Truck 2 and Tank 5 the result is Tank, Infantry, Truck.
        var ordered = ranked.OrderByDescending(attack.GetPriorityOnType);
        var text = new StringBuilder();
        foreach (var type in ordered)
            text.Append("<sprite name=").Append(type).Append('>');
        return text.Length == 0 ? "-" : text.ToString();
    }

    public void UpdateUI()
    {
        // Without data the method leaves the labels as they were; assigning null does not blank
        // the card.
        if (_aData is not { } a)
            return;
        if (targets != null)
            targets.Text = "";
        // The ability test comes first, so a healing attack, or one whose clip deals no damage per
        // second, is called an ability whatever its index.
        Set(attackName, Text(a.isHealing || a.GetClipDPS(level) <= 0 ? "atk_name_ability" : index != 0 ? "atk_name_secondary" : "atk_name_primary"));
        if (attackIcon != null)
            UI.GetSpriteAsync("icon_equipment_" + a.iconName, UI.SpriteCategory.Icon, attackIcon);
        Set(damageTypeText, Text("attack_damagetype"));
        Set(damageType, Text("damagetype_" + a.type.ToString().ToLowerInvariant()));
        // A spawning attack shows the translated name of what its projectile field refers to, in
        // place of a damage number.
        if (a.type == AttackData.Type.Spawn)
        {
            Set(damageText, Text("attack_spawned_tibble"));
            Set(damage, Text(a.projectile + "_name"));
        }
        else
        {
            Set(damageText, Text("attack_damage"));
            Set(damage, Utils.FormatNumber(a.GetDamage(level), ','));
        }
        Set(rangeText, Text("attack_range"));
        // The minimum is shown from one unit up. A minimum of 16 and a maximum of 60 give "2-7"
        // and the metre abbreviation, since 60 / 8 is cut to 7.
        var prefix = a.minRange >= 1 ? string.Format(CultureInfo.InvariantCulture, "{0}-", ConvertUnitsToMeters(a.minRange)) : "";
        Set(range, string.Format(CultureInfo.InvariantCulture, "{0}{1} {2}", prefix, ConvertUnitsToMeters(a.maxRange), Text("meter_abv")));
        Set(targetsText, Text("attack_targets"));
        if (targets != null)
            targets.Text = TargetSprites(a);
        Set(aimSpeedText, Text("attack_aimspeed"));
        Set(aimSpeed, Seconds(a.aimTime));
        Set(clipSizeText, Text("attack_clipsize"));
        Set(clipSize, a.clipSize.ToString(CultureInfo.InvariantCulture));
        Set(reloadSpeedText, Text("attack_reload"));
        Set(reloadSpeed, Seconds(a.reloadTime));
        Set(fireSpeedText, Text("attack_fire"));
        Set(fireSpeed, Seconds(a.fireTime));
        // The gain is next level's damage less the current one: 40 now and 46 next gives "+6".
        // Without a next level it is 0.
        var gain = levelNext >= 1 ? a.GetDamage(levelNext) - a.GetDamage(level) : 0;
        // The colour goes to the caption's top layer, not to the damage number.
        if (levelNext >= 1 && damageText?.topText != null)
            damageText.topText.Color = gain > 0 ? upgradeMat : normalMat;
        if (damageUpgrade != null)
        {
            damageUpgrade.Text = "+" + gain.ToString(CultureInfo.InvariantCulture);
            // The text is written in any case, but the label is visible just for a positive gain,
            // so "+0" does not appear.
            damageUpgrade.SceneObject.SetActive(levelNext >= 1 && gain > 0);
        }
    }
}

/// <summary>One row of the traits list: icon, title, description.</summary>
public class CardTraitInfo : Control
{
    public LayeredTextControl? traitTitle, traitDescription;
    public Image? traitIcon;
}

/// <summary>The list of a unit's traits, or a line saying it has none; rebuilt when the card or its level changes.</summary>
public partial class DetailCardTraitsInfo : Control
{
    public CardTraitInfo? traitTemplate;
    public RectTransform? content;
    public TextLabel? noTraitsText;
    public Sprite? traitSquadUp, traitSelfHealing, traitStealth, traitManPower, traitVision, traitDeploy, traitMedic, traitRepair,
        traitFlyPasses, traitMaxInPlay, traitResist;

    private Card? _card;
    /// <summary>
    /// Level the rows were built for, or -1 without a card. It is kept apart because the card
    /// object can change its level while staying the same object.
    /// </summary>
    private int _cardLevel = -1;
    private CardData? _cardData;
    private readonly List<CardTraitInfo> _rows = new();

    public IReadOnlyList<CardTraitInfo> rows => _rows;

    /// <summary>The same card again keeps its rows, unless its level changed (squad and healing grow with it).</summary>
    public Card? card
    {
        get => _card;
        set
        {
            // A card built at level 3 and assigned again at level 4 passes this test and is
            // rebuilt; null after null does not.
            if (value == _card && (value == null || value.level.Value == _cardLevel))
                return;
            _card = value;
            _cardLevel = value?.level.Value ?? -1;
            Rebuild();
        }
    }

    /// <summary>
    /// Used when no card is set; a card that yields an entity takes precedence in UpdateUI.
    /// </summary>
    public CardData? cardData
    {
        get => _cardData;
        set
        {
            if (value == _cardData)
                return;
            _cardData = value;
            Rebuild();
        }
    }

    private string Text(string key, string? fallback = null) => fallback == null ? context.Texts.Text(key) : context.Texts.Text(key, fallback);

    private string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Text(key), args);

    private void Rebuild()
    {
        // Rows that are already destroyed are skipped, so they are not destroyed twice.
        foreach (var row in _rows)
            if (!row.IsDestroyed)
                Control.Destroy(row);
        // The list must be empty before UpdateUI, which appends rows and then reads the count.
        // Calling UpdateUI by itself would add a second set of rows.
        _rows.Clear();
        UpdateUI();
    }

    /// <summary>The inline sprites of the positive defences, the last of two or more after the word "and".</summary>
    public static string ResistanceList(EntityData e, ScreenContext.ITexts? texts = null)
    {
        texts ??= ScreenContext.Root.Texts;
        var ids = new List<int>();
        void Add(long defence, Utils.textSpriteIds id)
        {
            // Zero and negative defences are left out. The calls below fix the order of the
            // sprites.
            if (defence > 0)
                ids.Add((int)id);
        }
        Add(e.infantryDefence, Utils.textSpriteIds.Infantry);
        Add(e.heavyDefence, Utils.textSpriteIds.Heavy);
        Add(e.truckDefence, Utils.textSpriteIds.Truck);
        Add(e.tankDefence, Utils.textSpriteIds.Tank);
        Add(e.heliDefence, Utils.textSpriteIds.Heli);
        Add(e.planeDefence, Utils.textSpriteIds.Air);
        Add(e.buildingDefence, Utils.textSpriteIds.Building);
        var text = new StringBuilder();
        for (var i = 0; i < ids.Count; i++)
        {
            var sprite = "<sprite=" + ids[i].ToString(CultureInfo.InvariantCulture) + ">";
            // Sprites follow one another without a separator until the last. Three of them read as
            // first, second, "and", third; a single one stands alone.
            text.Append(i == ids.Count - 1 && ids.Count >= 2 ? "  " + texts.Text("and", "and") + " " + sprite : sprite);
        }
        return text.ToString();
    }

    public void UpdateUI()
    {
        // The card's own entity is preferred, then that of the card data. With neither, no rows
        // are added.
        var entity = _card?.entity ?? SafeEntity(_cardData);
        if (entity == null)
            return;
        if (noTraitsText != null)
            noTraitsText.Text = Text("detail_no_traits", "No Traits");
        // Bare card data has no level, so it is described at level 1 and with its squadMax.
        var level = _card?.level.Value ?? 1;
        var squad = _card != null ? _card.currentSquad : _cardData?.squadMax ?? 0;
        if (squad >= 2)
            Add(traitSquadUp, "traits_squad", Format(context.Texts.CountKey("unit_message_squadmax", squad), squad));
        if (entity.IsSelfHealing)
        {
            var regen = entity.RegenBehaviour;
            // Parameter 0 is the base and parameter 2 the growth per level above the first. A base
            // of 10 and a growth of 3 give 10 + 3 * 3 = 19 at level 4; a fraction is cut off by
            // the cast.
            var amount = (int)(CardStatsControl.Param(regen, 0) + CardStatsControl.Param(regen, 2) * (level - 1));
            Add(traitSelfHealing, "stats_rhp", Format("traits_self_heal_message", amount, CardStatsControl.Param(regen, 1) / 1000f));
        }
        // Stealth counts as a trait when negative and is shown with its sign turned: -3 reads as
        // 3.
        if (entity.stealth < 0)
            Add(traitStealth, "traits_stealth", Format("unit_message_stealth", -entity.stealth));
        if (entity.GenerateMP)
        {
            var gmp = entity.GenerateMpBehaviour;
            Add(traitManPower, "stats_mp", Format("stat_mp_generate", CardStatsControl.Param(gmp, 0) / 1000, CardStatsControl.Param(gmp, 1)));
        }
        // The key is picked with 1 for a vision of exactly 1 and with 0 for other values, while
        // the text still receives the real number.
        if (entity.vision > 0)
            Add(traitVision, "trait_vision", Format(context.Texts.CountKey("trait_vision_desc", entity.vision == 1 ? 1 : 0), entity.vision.ToString(CultureInfo.InvariantCulture)));
        if (entity.deploys)
            Add(traitDeploy, "unit_deployable", Text("trait_deploy_desc"));
        if (entity.Heal)
            Add(traitMedic, "trait_medic", Text("trait_medic_desc"));
        if (entity.Repair)
            Add(traitRepair, "trait_repair", Text("trait_repair_desc"));
        if (entity.FlyPasses >= 2)
            Add(traitFlyPasses, "trait_flypass", Format(context.Texts.CountKey("trait_flypass_desc", entity.FlyPasses), entity.FlyPasses));
        if (entity.maxInPlay >= 1)
            Add(traitMaxInPlay, "trait_maxInPlay", Format("trait_maxInPlay_desc", entity.maxInPlay));
        var resist = ResistanceList(entity, context.Texts);
        if (resist.Length > 0)
            Add(traitResist, "traits_resist", Format("unit_message_resist", resist));
        // This must follow the last Add, because it judges by the rows built.
        noTraitsText?.SceneObject.SetActive(_rows.Count == 0);
    }

    private static EntityData? SafeEntity(CardData? d)
    {
        try
        {
            // Reading the entity can fail on a missing key; that case is treated as having no
            // entity, while other exceptions pass through.
            return d?.entityData;
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }

    private void Add(Sprite? icon, string titleKey, string description)
    {
        // Without a template or a parent no row is made, and the row count stays as it was.
        if (traitTemplate == null || content == null)
            return;
        var row = Control.Clone(traitTemplate);
        row.SceneObject.Transform.SetParent(content, keepWorldPose: false);
        row.SceneObject.SetActive(true);
        // A null icon leaves the picture the template was built with.
        if (row.traitIcon != null && icon != null)
            row.traitIcon.Sprite = icon;
        if (row.traitTitle != null)
            row.traitTitle.text = Text(titleKey);
        if (row.traitDescription != null)
            row.traitDescription.text = description;
        _rows.Add(row);
    }
}

/// <summary>The explanation of one stat: its title, description and icon.</summary>
public partial class DetailStatInfoControl : Control
{
    public LayeredTextControl? statTitle, statDesc;
    public Image? statIcon;
    /// <summary>
    /// Set this before stat, whose setter draws the text. It is used for Upkeep alone.
    /// </summary>
    public long statValue;
    private CardStatsControl.Stat _stat;

    public CardStatsControl.Stat stat
    {
        get => _stat;
        set
        {
            // There is no test for an equal value, so assigning the same stat again redraws it
            // with a new statValue.
            _stat = value;
            UpdateUI();
        }
    }

    private string Text(string key) => context.Texts.Text(key);

    public void UpdateUI()
    {
        // The lowercased name forms both text keys: Upkeep gives "stats_upkeep" and
        // "stats_upkeep_desc".
        var name = _stat.ToString().ToLowerInvariant();
        if (statTitle != null)
            statTitle.text = Text("stats_" + name);
        var desc = Text("stats_" + name + "_desc");
        if (_stat == CardStatsControl.Stat.Upkeep)
            desc = string.Format(CultureInfo.InvariantCulture, desc, statValue);
        if (statDesc != null)
            statDesc.text = desc;
        // Stats without an entry yield null and keep the picture already shown.
        var icon = _stat switch
        {
            CardStatsControl.Stat.Hp => "icon_equipment_helmet1",
            CardStatsControl.Stat.Speed => "icon_equipment_boot1",
            CardStatsControl.Stat.RunSpeed => "icon_runspeed1",
            CardStatsControl.Stat.Deploy => "icon_deploytime1",
            CardStatsControl.Stat.Upkeep => "icon_upkeep",
            _ => null,
        };
        if (icon != null && statIcon != null)
            UI.GetSpriteAsync(icon, UI.SpriteCategory.Icon, statIcon);
    }
}
