/*
 * Works out and draws one figure of a card, and can animate it towards the next level. Setting
 * data is the entry point: it stores the StatData, lets SetNextLevel decide whether a higher level
 * exists, and redraws through OnUpdateUI, which sets _currentValue and, for hit points and
 * attacks, the gain. OnUnitLevelUp starts a count between the two numbers and Update advances it
 * each frame. HasUpgrade both answers and writes _upgradeValue, so it has to run before
 * OnUnitLevelUp for the count to move. A redraw cancels a running count.
 */
using System.Globalization;
using Vornel.Engine.UI;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// One row of a card's statistics: title, value at the card's level, an optional icon and the next level's gain.
/// A press reports the row's stat; the level-up display counts the value up to the next level's.
/// </summary>
public partial class CardStatsControl : ObjectControl
{
    public enum Stat
    {
        Hp = 0,
        Speed = 1,
        RunSpeed = 2,
        Deploy = 3,
        Attack = 4,
        Attack2 = 5,
        ManpowerGeneration = 6,
        Upkeep = 7,
    }

    public sealed class StatData(CardProxy card, Stat stat, EntityData? entity, AttackData? attack, bool isLevelUp)
    {
        public CardProxy card = card;
        public Stat stat = stat;
        public EntityData? entity = entity;
        public AttackData? attack = attack;
        /// <summary>
        /// Lets the gain be shown even when the card's IsUpgradableNow is false.
        /// </summary>
        public bool isLevelUp = isLevelUp;
    }

    public const double COUNT_SECONDS = 2.0;

    public Image? statImage;
    public LayeredTextControl? title;
    public LayeredTextControl? statValue;
    public LayeredTextControl? upgrade;
    public ButtonController? selectionButton;

    public event Action<Stat>? onClick;

    public long _currentValue;
    public long _upgradeValue;
    /// <summary>
    /// Says only that a level above the present one exists; HasUpgrade still checks that the stat
    /// itself grows.
    /// </summary>
    public bool hasUpgrade;

    // The level-up count: from, to, the time run, and the number last written (nothing is written in between).
    private long _countFrom;
    private long _countTo;
    /// <summary>
    /// Seconds run so far, or -1 when no count is on; IsCounting and Update test only the sign.
    /// </summary>
    private double _countTime = -1;
    private long _countShown;
    private Action? _onSelect;

    public StatData? sData => data as StatData;

    public EntityData? eData
    {
        get => sData?.entity;
        // Writes into the bound StatData object without a redraw; with nothing bound the value is
        // dropped.
        set
        {
            if (sData is { } s)
                s.entity = value;
        }
    }

    public AttackData? aData
    {
        get => sData?.attack;
        set
        {
            if (sData is { } s)
                s.attack = value;
        }
    }

    /// <summary>Stored even when it is the object already bound, and always redrawn.</summary>
    public override object? data
    {
        get => base.data;
        set
        {
            base.data = value;
            // Has to come before the redraw, which reads hasUpgrade to decide on the gain label.
            if (value is StatData)
                SetNextLevel();
            OnUpdateUI();
        }
    }

    public bool IsCounting => _countTime >= 0;

    protected override void Start()
    {
        base.Start();
        if (selectionButton == null)
            return;
        // The delegate is kept so that OnDestroy removes the very one added here.
        _onSelect ??= OnSelect;
        selectionButton.onClick.AddListener(_onSelect);
    }

    protected override void OnDestroy()
    {
        if (selectionButton != null && _onSelect != null)
            selectionButton.onClick.RemoveListener(_onSelect);
        base.OnDestroy();
    }

    public void OnSelect()
    {
        if (sData is { } s)
            Utils.Fire(onClick, s.stat);
    }

    /// <summary>
    /// Without an owned card the row is worked out for level 1.
    /// </summary>
    private int Level => sData?.card.card is { } owned ? owned.level.Value : 1;

    public void SetNextLevel()
    {
        if (eData == null || sData is not { } s)
            return;
        hasUpgrade = false;
        // Without the player's constants, or with a rarity outside Common to Legendary, MaxLevel
        // is not asked and hasUpgrade stays false.
        if (context.Player.Data?.constants == null || s.card.data.rarity is < CardData.Rarity.Common or > CardData.Rarity.Legendary)
            return;
        hasUpgrade = Level < Card.MaxLevel(s.card.data.rarity, context.Player.Data);
    }

    /// <summary>
    /// Stores the gain as well as answering: 500 hit points at this level and 560 at the next set
    /// _upgradeValue to 60 and return true. For stats other than hit points and attacks it returns
    /// false and leaves _upgradeValue as it was.
    /// </summary>
    public bool HasUpgrade()
    {
        if (sData is not { } s)
            return false;
        var level = Level;
        switch (s.stat)
        {
            case Stat.Hp when s.entity != null && hasUpgrade:
                _upgradeValue = s.entity.GetHp(level + 1) - s.entity.GetHp(level);
                break;
            case Stat.Attack or Stat.Attack2 when s.attack != null && hasUpgrade:
                _upgradeValue = s.attack.GetClipDPS(level + 1) - s.attack.GetClipDPS(level);
                break;
            default:
                return false;
        }
        // A next level that adds nothing counts as no upgrade, even when hasUpgrade is true.
        return _upgradeValue > 0;
    }

    public void OnUnitUpgrade()
    {
        OnUpdateUI();
        SetNextLevel();
    }

    /// <summary>Metres per hour from distance units per second: truncating 64-bit steps.</summary>
    public static float ConvertSpeed(long speed) => (float)(speed / 8 * 3600 / 1000);

    /// <summary>A behaviour's parameter as a whole number; 0 when it is missing or not a number.</summary>
    public static long Param(EntityData.BehaviourEntry behaviour, int index)
    {
        if (behaviour.data is not { } list || index >= list.Count)
            return 0;
        // A double is cut toward zero, so 2.9 gives 2, but text must be a whole number: the string
        // "2.9" gives 0.
        return list[index] switch
        {
            long l => l,
            int i => i,
            double d => (long)d,
            string t when long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) => v,
            _ => 0,
        };
    }

    private static string Plain(long n) => n.ToString(CultureInfo.InvariantCulture);

    private string Text(string key, string? fallback = null) => fallback == null ? context.Texts.Text(key) : context.Texts.Text(key, fallback);

    protected override void OnUpdateUI()
    {
        // Cleared before the early returns, so a row that lost its data or entity keeps no old
        // gain and stops counting, though its title and value keep their last text.
        _upgradeValue = 0;
        _countTime = -1;
        if (upgrade != null)
            upgrade.text = "";
        var level = Level;
        var upgradableNow = sData?.card.card?.IsUpgradableNow == true;
        if (sData is not { } s)
            return;
        var entity = s.entity;
        switch (s.stat)
        {
            case Stat.Hp when entity != null:
                _currentValue = entity.GetHp(level);
                Show(Text("stats_hp"), Plain(_currentValue), null);
                break;
            case Stat.Speed or Stat.RunSpeed when entity != null:
                var speed = s.stat == Stat.Speed ? entity.speed : entity.runSpeed;
                // Truncates at each division, as ConvertSpeed does for the label: 100 gives 12,
                // then 43200, then 43, where exact arithmetic would give 45.
                _currentValue = speed / 8 * 3600 / 1000;
                Show(Text(s.stat == Stat.Speed ? "stats_speed" : "stats_runspeed"),
                    string.Format(CultureInfo.InvariantCulture, "{0} {1}", ConvertSpeed(speed), Text("speed_abv")), null);
                break;
            case Stat.Deploy when entity != null:
                // The stored number is cut to whole seconds while the label keeps the fraction:
                // 1500 is stored as 1 and shown as 1.5.
                _currentValue = entity.deployTime / 1000;
                Show(Text("stats_deploy"), string.Format(CultureInfo.InvariantCulture, "{0}{1}", entity.deployTime / 1000f, Text("second_abv")), null);
                break;
            case Stat.Attack or Stat.Attack2 when s.attack != null:
                _currentValue = s.attack.GetClipDPS(level);
                // The numeral tells a unit's two weapons apart; a unit with one has none.
                var numeral = entity?.attacks is { Count: >= 2 } ? s.stat == Stat.Attack ? "I" : "II" : "";
                // TrimEnd drops a space left at the end of the title when the numeral is empty.
                Show(string.Format(CultureInfo.InvariantCulture, Text("stats_dps"), numeral).TrimEnd(), Plain(_currentValue),
                    "icon_equipment_" + s.attack.iconName);
                break;
            case Stat.ManpowerGeneration when entity != null:
                var gmp = entity.GenerateMpBehaviour;
                // Only the first parameter is divided, with the remainder cut off (2500 gives 2);
                // the second is shown as it stands.
                var first = Param(gmp, 0) / 1000;
                _currentValue = first;
                Show(Text("stats_mp"), string.Format(CultureInfo.InvariantCulture, Text("stat_mp_generate"), first, Param(gmp, 1)), "icon_global_manpower");
                break;
            case Stat.Upkeep when entity != null:
                _currentValue = entity.population;
                Show(Text("population", "Upkeep"), Plain(entity.population) + "%", "icon_upkeep");
                break;
            default:
                return;
        }
        // HasUpgrade stands before the last test, so the gain is stored even when the label stays
        // empty because the card is not upgradable now. Without an upgrade label it is not called
        // here, and the gain stays 0 until a caller asks HasUpgrade.
        if (s.stat is Stat.Hp or Stat.Attack or Stat.Attack2 && upgrade != null && HasUpgrade() && (upgradableNow || s.isLevelUp))
            upgrade.text = string.Format(CultureInfo.InvariantCulture, "{0} +{1}", "<sprite=" + (int)Utils.textSpriteIds.Upgrade + ">",
                Plain(_upgradeValue));
    }

    private void Show(string titleText, string value, string? icon)
    {
        if (title != null)
            title.text = titleText;
        if (statValue != null)
            statValue.text = value;
        // A stat without an icon name leaves the image as it was.
        if (icon != null && statImage != null)
            UI.GetSpriteAsync(icon, UI.SpriteCategory.Icon, statImage);
    }

    /// <summary>Counts the value up to the next level's over two seconds, easing out.</summary>
    public void OnUnitLevelUp()
    {
        if (sData == null)
            return;
        // The count never changes _currentValue, so calling this again starts over from the same
        // number.
        _countFrom = _currentValue;
        _countTo = _currentValue + _upgradeValue;
        _countTime = 0;
        // Marks that nothing is written yet, so the first WriteCount is not skipped as a repeat.
        _countShown = long.MinValue;
        WriteCount(_countFrom);
    }

    protected override void Update()
    {
        if (_countTime < 0)
            return;
        _countTime += EngineTime.DeltaTime;
        var t = Math.Min(1.0, _countTime / COUNT_SECONDS);
        // Cubic ease-out: after one of the two seconds t is 0.5 and eased is 0.875, so a count
        // from 500 to 560 stands at 552.5, rounded to the even 552.
        var eased = 1 - Math.Pow(1 - t, 3);
        WriteCount((long)Math.Round(_countFrom + (_countTo - _countFrom) * eased, MidpointRounding.ToEven));
        // At t = 1 eased is 1, so the target has just been written and the count can end.
        if (t >= 1)
            _countTime = -1;
    }

    private void WriteCount(long value)
    {
        // Several frames can round to the same number, and the label is set only when it changes.
        if (value == _countShown || statValue == null)
            return;
        _countShown = value;
        statValue.text = Utils.FormatNumber(value, ',');
    }
}
