/*
 * Turns each press on the cheats popup into one of three kinds of request. Battle cheats read the
 * simulation's present state and send a match action for the opposite state; account cheats build
 * a command text and send it to the server; local switches change settings or objects on this
 * machine directly. Initialize copies the present state into the buttons once, and afterwards only
 * the handlers and the drawing half change them. Handlers must run before their toggle flips,
 * because some of them read the old look.
 */
using System.Globalization;
using Vornel.Engine.Rendering;
using Vornel.Engine.Storage;

namespace Vornel.Client.Devtools;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The developer's cheats popup, reached from the cheat buttons of the hub and of the battle HUD in developer mode.
/// It changes a running battle only through cheat actions sent as the local player's match actions, asks the server
/// for account cheats with "CheatCommand", flips a few local switches and starts the figurine export. It sits on the
/// Popup layer like any window and draws its controls in the engine's immediate GUI pass
/// (<see cref="CheatsControl"/>'s other half).
/// </summary>
public partial class CheatsControl : Control
{
    public const string TemplatePath = "UI/Prefabs/Debug/CheatsControl.prefab";
    public const string RANKED_AI_KEY = "RankedAI";
    public const string SHADER_QUALITY_TEXT = "Shader Quality : ";
    public const string CHEAT_COMMAND = "CheatCommand";
    public const int GOLD_QUANTITY = 500;

    /// <summary>A toggle of the panel: its handler runs first, then its look flips.</summary>
    public sealed class ToggleButton
    {
        /// <summary>
        /// The look only: the battle cheats take their new state from the simulation, so a wrong
        /// look here does not send a wrong action. OnLowQuality is different and decides by this
        /// field.
        /// </summary>
        public bool toggled;
        public bool interactable = true;
    }

    /// <summary>A button of the panel.</summary>
    public sealed class Button
    {
        public string text = "";
        public bool interactable = true;
    }

    public readonly ToggleButton selfInvincibilityBtn = new();
    public readonly ToggleButton selfInfiniteManpowerBtn = new();
    public readonly ToggleButton selfNoCardTimerBtn = new();
    public readonly ToggleButton worldFreezePoints = new();
    public readonly ToggleButton worldIgnoreTimer = new();
    public readonly ToggleButton worldDisableAI = new();
    /// <summary>
    /// At most one of the two ranked modes is on, since both are read from the single number stored
    /// under RANKED_AI_KEY: 1 for this one, 2 for the next.
    /// </summary>
    public readonly ToggleButton rankedAi1v1 = new();
    public readonly ToggleButton rankedAi2v2 = new();
    public readonly ToggleButton hideHealthBars = new();
    public readonly ToggleButton lowQualityBtn = new();
    public readonly Button shaderQualityBtn = new();
    public readonly Button winBtn = new() { text = "Win" };
    public readonly Button surrenderBtn = new() { text = "Surrender" };
    public readonly Button viewDebugBtn = new() { text = "View debug" };
    public readonly Button OvertimeBtn = new() { text = "Overtime" };
    public readonly Button userLevelupBtn = new() { text = "Level up user" };
    public readonly Button factionBlueLevelupBtn = new() { text = "Blue" };
    public readonly Button factionRedLevelupBtn = new() { text = "Red" };
    public readonly Button factionBlackLevelupBtn = new() { text = "Black" };
    public readonly Button factionBlueLeagueupBtn = new() { text = "Blue" };
    public readonly Button factionRedLeagueupBtn = new() { text = "Red" };
    public readonly Button factionBlackLeagueupBtn = new() { text = "Black" };

    /// <summary>The level typed for the level and league cheats.</summary>
    public string levelInput = "";

    protected override void Initialize()
    {
        base.Initialize();
        var sim = Game.SimulationMgr;
        // The pattern also fails on a null manager, so outside a battle control goes to the else
        // branch, which greys out the toggles that have no state to show.
        if (sim is { HasSimulation: true })
        {
            // Falls back to player 1 when there is no local player. SendPlayerCheat uses the same
            // fallback, and the two must agree or the look would describe another player than the
            // one the next press asks about.
            var self = sim.Self?.id ?? 1;
            selfInvincibilityBtn.toggled = sim.HasPlayerCheat(Sim.Player.CheatType.Invincible, self);
            selfInfiniteManpowerBtn.toggled = sim.HasPlayerCheat(Sim.Player.CheatType.UnlimitedManpower, self);
            selfNoCardTimerBtn.toggled = sim.HasPlayerCheat(Sim.Player.CheatType.NoCardTimer, self);
            worldFreezePoints.toggled = sim.HasWorldCheat(Sim.World.CheatType.FreezePoints);
            worldIgnoreTimer.toggled = sim.HasWorldCheat(Sim.World.CheatType.IgnoreTimer);
            worldDisableAI.toggled = sim.HasWorldCheat(Sim.World.CheatType.DisableAI);
        }
        else
        {
            foreach (var t in new[] { selfInvincibilityBtn, selfInfiniteManpowerBtn, selfNoCardTimerBtn, worldFreezePoints, worldIgnoreTimer, worldDisableAI })
                t.interactable = false;
            viewDebugBtn.interactable = false;
        }
        var ranked = StoredRankedAi;
        rankedAi1v1.toggled = ranked == 1;
        rankedAi2v2.toggled = ranked == 2;
        hideHealthBars.toggled = context.Session.Memory.Battle.StatusBarsHidden;
        // A missing quality manager compares as null and leaves the toggle off.
        lowQualityBtn.toggled = Game.QualityMgr?.QualityPref == QualityManager.LOW_QUALITY;
        shaderQualityBtn.text = SHADER_QUALITY_TEXT + QualitySettings.ShaderLevelOfDetail.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Gives 0, neither mode, when nothing has been stored yet.
    /// </summary>
    private static int StoredRankedAi =>
        StoredSettings.Current.HasKey(RANKED_AI_KEY) ? StoredSettings.Current.GetInt(RANKED_AI_KEY, 0) : 0;

    /// <summary>
    /// Removes whatever window is on the Popup layer, not this instance by reference.
    /// </summary>
    public void OnCloseClick() => Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Popup);

    // ---- simulation cheats: match actions, whose new state follows the simulation, not the toggle's look

    public void SelfInvicibility() => SendPlayerCheat(Sim.Player.CheatType.Invincible);
    public void SelfInfiniteManpower() => SendPlayerCheat(Sim.Player.CheatType.UnlimitedManpower);
    public void SelfNoCardTimer() => SendPlayerCheat(Sim.Player.CheatType.NoCardTimer);
    public void FreezePoints() => SendWorldCheat(Sim.World.CheatType.FreezePoints);
    public void IgnoreTimer() => SendWorldCheat(Sim.World.CheatType.IgnoreTimer);
    public void DisableAI() => SendWorldCheat(Sim.World.CheatType.DisableAI);

    public void Win()
    {
        // Win is a single event and not a state to switch, so On stays null and no present state
        // is read first.
        Send(new WorldCheatAction(Cheat: (int)Sim.World.CheatType.Win, On: null));
        OnCloseClick();
    }

    /// <summary>
    /// Asks for 1 on every press, so a second press does not take overtime back as it would with
    /// the toggled world cheats.
    /// </summary>
    public void TriggerOvertime() => Send(new WorldCheatAction(Cheat: (int)Sim.World.CheatType.Overtime, On: 1));

    public void SurrenderMatch()
    {
        Send(new SurrenderAction());
        OnCloseClick();
    }

    private static void SendPlayerCheat(Sim.Player.CheatType cheat)
    {
        var sim = Game.SimulationMgr;
        if (sim == null)
            return;
        // The new state is the opposite of what the simulation reports at the moment of the press:
        // a player who has the cheat sends 0, one without it sends 1.
        var has = sim.HasPlayerCheat(cheat, sim.Self?.id ?? 1);
        Send(new PlayerCheatAction(Cheat: (int)cheat, On: has ? 0 : 1));
    }

    private static void SendWorldCheat(Sim.World.CheatType cheat)
    {
        var sim = Game.SimulationMgr;
        if (sim == null)
            return;
        var has = sim.HasWorldCheat(cheat);
        Send(new WorldCheatAction(Cheat: (int)cheat, On: has ? 0 : 1));
    }

    /// <summary>
    /// Every battle cheat passes through here; without a simulation manager the action is dropped
    /// silently.
    /// </summary>
    private static void Send(MatchAction action) => Game.SimulationMgr?.SendMatchAction(action);

    // ---- account cheats: "CheatCommand" with one text; the server's usual events bring the changes

    public void OnAdsGems() => ServerCheat("adsGems");
    public void OnAdsLife() => ServerCheat("adsLife");
    public void OnAdsTimer() => ServerCheat("adsTimer");

    public void LevelupUser()
    {
        // Text that is not a number gives null, and then no command is sent. With "12" typed the
        // server gets "levelupUser(nothing,12)".
        if (Level() is { } level)
            ServerCheat("levelupUser(nothing," + level + ")");
    }

    /// <summary>
    /// The uid goes into the command unchanged as its first argument, so it must not contain a
    /// comma or a bracket, which would alter the shape of the text.
    /// </summary>
    public void LevelupFaction(string factionUid)
    {
        if (Level() is { } level)
            ServerCheat("levelupFaction(" + factionUid + "," + level + ")");
    }

    public void LeagueUpFaction(string factionUid)
    {
        if (Level() is { } level)
            ServerCheat("levelUpLeague(" + factionUid + "," + level + ")");
    }

    public void GiveGold(int quantity) => ServerCheat("give(gold," + quantity.ToString(CultureInfo.InvariantCulture) + ")");

    public void GiveAllCards()
    {
        ServerCheat("give(all,1)");
        // Runs straight after the command is sent, without waiting for the server's answer.
        Game.User?.ResetCardList();
    }

    public void GiveVIPStatus() => ServerCheat("give(vip,1)");

    /// <summary>The typed level as an invariant decimal integer; null when it does not parse.</summary>
    private string? Level() =>
        int.TryParse(levelInput, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
            ? level.ToString(CultureInfo.InvariantCulture)
            : null;

    private static void ServerCheat(string command) =>
        Game.Send(new CheatCommand(command));

    // ---- local switches

    public void EnableRankingVsAI1v1() => ToggleRankedAi(1, rankedAi2v2);

    public void EnableRankingVsAI2v2() => ToggleRankedAi(2, rankedAi1v1);

    private static void ToggleRankedAi(int mode, ToggleButton other)
    {
        var settings = StoredSettings.Current;
        // Choosing the stored mode again clears it to 0, and choosing the other replaces it. With
        // 1 stored, pressing 2v2 stores 2 and pressing 1v1 stores 0.
        settings.SetInt(RANKED_AI_KEY, StoredRankedAi == mode ? 0 : mode);
        settings.Save();
        // Only the other toggle is cleared here, as the pressed one flips after its handler
        // returns; setting it here as well would make that flip undo it.
        other.toggled = false;
    }

    public void DisableHealthBars()
    {
        var battle = context.Session.Memory.Battle;
        // Changes the session's battle memory only, and nothing is written to the stored settings
        // here.
        battle.StatusBarsHidden = !battle.StatusBarsHidden;
    }

    public void OnLowQuality()
    {
        if (Game.QualityMgr is not { } quality)
            return;
        // The toggle still shows the state before the press, so on means low quality is being
        // switched off and high is chosen. Flipping the look before this call would invert the
        // choice.
        quality.QualityPref = lowQualityBtn.toggled ? QualityManager.HIGH_QUALITY : QualityManager.LOW_QUALITY;
        quality.ApplyInGameQuality();
    }

    public void OnShaderQuality()
    {
        // Steps from 100 to medium to high and back to 100. A value outside these three is kept,
        // so the button then changes nothing.
        QualitySettings.ShaderLevelOfDetail = QualitySettings.ShaderLevelOfDetail switch
        {
            100 => QualityManager.MEDIUM_SHADER_QUALITY,
            QualityManager.MEDIUM_SHADER_QUALITY => QualityManager.HIGH_SHADER_QUALITY,
            QualityManager.HIGH_SHADER_QUALITY => 100,
            var other => other,
        };
        shaderQualityBtn.text = SHADER_QUALITY_TEXT + QualitySettings.ShaderLevelOfDetail.ToString(CultureInfo.InvariantCulture);
    }

    public void OnVibration() => HapticManager.SetEnable(!HapticManager.Enable);

    public void OnToggleDebugMode() => Game.World?.ToggleDebugWorldEntities();

    /// <summary>
    /// Steps the information bar to its next mode, which that control also saves; if any link of
    /// the chain is missing, nothing happens.
    /// </summary>
    public void OnDebugBar() =>
        Game.UI?.windows?.debugHud?.GetComponentInChildren<DebugInfoControl>(true)?.ToggleMode();

    public void OnDisconnect() => Game.Socket?.Disconnect();
}
