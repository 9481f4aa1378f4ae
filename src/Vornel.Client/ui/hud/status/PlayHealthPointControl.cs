using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;

/// <summary>One health pip: its owner's faction colour (the mirror colour for an opponent of a faction the local side plays), over-heal gold, and five short clips.</summary>
public class PlayHealthPointControl : Component
{
    public const string DEFAULT = "PlayHealthPointDefault";
    public const string DAMAGE = "PlayHealthPointDamage";
    public const string DESTROY = "PlayHealthPointDestroy";
    public const string REGEN = "PlayHealthPointRegen";
    public const string OVERHEAL = "PlayHealthPointOverHeal";

    public Image? barImage;
    public Sprite? blueSprite;
    public Sprite? blueMirrorSprite;
    public Sprite? redSprite;
    public Sprite? redMirrorSprite;
    public Sprite? blackSprite;
    public Sprite? blackMirrorSprite;
    public Sprite? overhealSprite;
    public Sprite? overhealMirrorSprite;
    public ClipPlayer? anims;

    private string? _faction;
    private bool _isMirrorFaction;
    private bool _isOtherTeam;

    /// <summary>Set for the pips of a scripted special unit; nothing reads it.</summary>
    public bool isSpecialUnit { get; set; }

    public bool isMirrorFaction => _isMirrorFaction;
    public bool isOtherTeam => _isOtherTeam;

    /// <summary>The clip last played, for the bar's tests.</summary>
    public string? LastClip { get; private set; }

    public void SetPlayer(Sim.Player player, SimulationManager? manager)
    {
        ArgumentNullException.ThrowIfNull(player);
        _faction = player.faction;
        _isOtherTeam = manager != null && player.team != null && !manager.IsGoodTeam(player.team.id);
        _isMirrorFaction = false;
        if (_isOtherTeam && manager?.players is { } players)
            foreach (var p in players)
                if (p.team != null && manager.IsGoodTeam(p.team.id) && p.faction == _faction)
                    _isMirrorFaction = true;
        if (!string.IsNullOrEmpty(_faction))
            SetFullPoint(false);
    }

    public void SetFullPoint(bool isOverheal)
    {
        Sprite? sprite;
        if (isOverheal)
            sprite = _isMirrorFaction ? overhealSprite : overhealMirrorSprite;
        else
            sprite = _faction switch
            {
                "blue" => _isMirrorFaction ? blueMirrorSprite : blueSprite,
                "red" => _isMirrorFaction ? redMirrorSprite : redSprite,
                "black" => _isMirrorFaction ? blackMirrorSprite : blackSprite,
                _ => null,
            };
        if (isOverheal || _faction is "blue" or "red" or "black")
            SetSprite(sprite);
    }

    public void SetSprite(Sprite? sprite)
    {
        if (barImage != null && !ReferenceEquals(barImage.Sprite, sprite))
            barImage.Sprite = sprite;
        Play(DEFAULT);
    }

    private static readonly string[] Clips = [DEFAULT, DAMAGE, DESTROY, REGEN, OVERHEAL];

    /// <summary>
    /// Binds every clip to the pip's objects now (a clip is bound on its first play), so that a pooled bar's first
    /// hits in a battle allocate nothing. Leaves nothing playing.
    /// </summary>
    public void BindClips()
    {
        if (anims == null)
            return;
        foreach (var clip in Clips)
            if (anims.GetClip(clip) != null)
                anims.Play(clip);
        anims.Stop();
    }

    /// <summary>Plays a clip, stopping the others.</summary>
    public void Play(string clip)
    {
        LastClip = clip;
        if (anims == null)
            return;
        anims.Stop();
        anims.Play(clip);
    }
}

/// <summary>An image and a plus-minus text of an effect on a unit; nothing in the battle HUD makes one.</summary>
public class PlayUnitStatusEffectControl : Control
{
    public Image? image;
    public Engine.UI.Text.TextLabel? plusMinusText;
}
