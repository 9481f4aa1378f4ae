using System.Text;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The player's name with the VIP star, the alliance name, the level and the XP bar. The profile's XP counts
/// towards the next level (it starts again at 0 on a level-up), so the bar's fill is the XP over the next level's
/// XP; an animated gain that passes it moves the level on and carries the rest.
/// </summary>
public class HubOverlayNameControl : Control
{
    /// <summary>No XP animation from this level up, whatever the table's size.</summary>
    public const long ANIMATION_LEVEL_LIMIT = 50;

    public ButtonController? button;
    public LayeredTextControl? nameText;
    public PlainText? asianNameText;
    public LayeredTextControl? allianceNameText;
    public PlainText? asianAllianceNameText;
    public Image? expBgImg;
    public Image? expFillImg;
    public LayeredTextControl? levelText;
    public Color normalNameColor = Color.White;
    public Color vipNameColor = new(1f, 0.92f, 0.016f);
    public float maxTweenTime = 0.3f;

    private float _currentVisualExperience;
    private long _targetVisualExperience;
    private long _visualLevel;

    public bool ClickEnabled { get; set; }

    public long visualLevel => _visualLevel;

    public float currentVisualExperience => _currentVisualExperience;

    public long targetVisualExperience => _targetVisualExperience;

    public float fill => expFillImg?.FillAmount ?? 0f;

    protected override void Initialize()
    {
        base.Initialize();
        // Bound once until the next shutdown, however often its owners set it up.
        if (bindings.Count == 0)
        {
            bindings.Click(button, OnClick);
            if (context.Player.User is { } user)
            {
                bindings.Observe(user.vip, OnVIPChange);
                bindings.Add(() => user.xpUpdated += RefreshLevelAndExperience, () => user.xpUpdated -= RefreshLevelAndExperience);
            }
            bindings.Add(() => RewardFlights.OnReceivedXp += OnReceiveXp, () => RewardFlights.OnReceivedXp -= OnReceiveXp);
            if (context.Player.Alliance is { } alliance)
                bindings.Observe(alliance.id, OnAllianceIdChange);
        }
        OnVIPChange(false, false);
        RefreshLevelAndExperience();
        OnAllianceIdChange("", "");
        ClickEnabled = true;
        RefreshLevelAndExperience();
    }

    public void OnVIPChange(bool oldValue, bool newValue)
    {
        var user = context.Player.User;
        var vip = user?.vip.Value == true;
        if (expBgImg != null)
            UI.GetSpriteAsync(vip ? "image_global_bar_level_vip" : "image_global_bar_level", UI.SpriteCategory.Image, expBgImg);
        if (expFillImg != null)
            UI.GetSpriteAsync(vip ? "image_global_bar_level_meter_vip" : "image_global_bar_level_meter", UI.SpriteCategory.Image, expFillImg);
        var color = vip ? vipNameColor : normalNameColor;
        var name = user?.ShortName ?? "";
        if (Utils.CanDisplayText(name))
        {
            if (nameText != null)
            {
                nameText.text = HubText.Escape(name) + (vip ? " <sprite name=vip_star>" : "");
                nameText.topColor = color;
            }
            if (asianNameText != null)
                asianNameText.Text = "";
            return;
        }
        if (nameText != null)
            nameText.text = "";
        if (asianNameText != null)
        {
            if (context.Texts.AsianFont is { } font)
                asianNameText.Font = font;
            asianNameText.Text = name;
            asianNameText.Color = color;
        }
    }

    public void OnAllianceIdChange(string oldId, string newId)
    {
        var alliance = context.Player.Alliance;
        if (allianceNameText == null || asianAllianceNameText == null)
            return;
        if (alliance == null || alliance.IsNull)
        {
            allianceNameText.text = "";
            asianAllianceNameText.Text = "";
            return;
        }
        TextDisplay.Set(allianceNameText, asianAllianceNameText, alliance.name);
    }

    /// <summary>Jumps to the profile's level and XP; ends any XP animation.</summary>
    public void RefreshLevelAndExperience()
    {
        var user = context.Player.User;
        _visualLevel = Math.Max(user?.level.Value ?? 1, 1);
        _targetVisualExperience = user?.xp.Value ?? 0;
        _currentVisualExperience = _targetVisualExperience;
        WriteLevel(_visualLevel);
        UpdateFill();
    }

    /// <summary>
    /// Shows an earlier XP (the profile's minus a gain about to fly in). An XP below 0 belongs to the levels below:
    /// the shown level goes down until it fits; it never goes up here.
    /// </summary>
    public void OverrideXp(long xp)
    {
        _targetVisualExperience = xp;
        if (xp < _currentVisualExperience)
            _currentVisualExperience = xp;
        if (_visualLevel < 1)
            _visualLevel = 1;
        while (_targetVisualExperience < 0 && _visualLevel > 1)
        {
            _visualLevel--;
            var span = LevelSpan(_visualLevel);
            _targetVisualExperience += span;
            _currentVisualExperience += span;
        }
        if (_targetVisualExperience < 0)
            _targetVisualExperience = 0;
        if (_currentVisualExperience < 0)
            _currentVisualExperience = 0;
        WriteLevel(_visualLevel);
        UpdateFill();
    }

    public void OnReceiveXp(int delta) => _targetVisualExperience += delta;

    protected override void Update()
    {
        if (_visualLevel >= ANIMATION_LEVEL_LIMIT || _targetVisualExperience <= _currentVisualExperience)
            return;
        var gap = _targetVisualExperience - _currentVisualExperience;
        var step = MathF.Min(maxTweenTime, maxTweenTime / gap);
        _currentVisualExperience = MathF.Min(_currentVisualExperience + EngineTime.DeltaTime / step, _targetVisualExperience);
        var rows = Rows;
        while (_visualLevel < rows && _currentVisualExperience >= LevelSpan(_visualLevel))
        {
            var span = LevelSpan(_visualLevel);
            _currentVisualExperience -= span;
            _targetVisualExperience -= span;
            _visualLevel++;
        }
        WriteLevel(context.Player.User?.level.Value ?? _visualLevel);
        UpdateFill();
    }

    public void OnClick()
    {
        if (!ClickEnabled || context.Screens.CurrentLayer is not WindowsManager.MenuLayer.None)
            return;
        var user = context.Player.User;
        if (user == null)
            return;
        var status = context.Player.Alliance?.GetMemberById(user.id)?.status;
        PlayerProfileControl.CreateProfile(user.id, user.name, true, status);
    }

    private void WriteLevel(long level)
    {
        if (levelText != null)
            levelText.text = Utils.FormatNumber(level, ',');
    }

    private void UpdateFill()
    {
        if (expFillImg == null)
            return;
        var user = context.Player.User;
        if (user != null && user.level.Value == Rows)
        {
            expFillImg.FillAmount = 1;
            return;
        }
        var span = LevelSpan(_visualLevel);
        expFillImg.FillAmount = span > 0 ? Math.Clamp(_currentVisualExperience / span, 0f, 1f) : 0f;
    }

    private int Rows => context.Player.Data?.playerLevels?.Count ?? 0;

    /// <summary>The XP that takes a player from the level to the next: the next level's "xp".</summary>
    private long LevelSpan(long level)
    {
        var levels = context.Player.Data?.playerLevels;
        return levels != null && level >= 1 && level < levels.Count ? levels[(int)level].xp : 0;
    }
}

/// <summary>Puts outside text (names, feed texts) into rich text as text, never as markup.</summary>
public static class HubText
{
    /// <summary>Every '&lt;' goes into a no-parse span of its own, so no tag can start from the text.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0)
            return text ?? "";
        var sb = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (c == '<')
                sb.Append("<noparse><</noparse>");
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}
