namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;
using Vornel.Client.Ui.Store;

/// <summary>
/// An online battle, from a formed (or resumed) match until the client leaves for the hub, the box-opening scene or
/// a revenge matchmaking. It builds the simulation from the match record, registers on the match's channel with
/// "MatchInit" and runs its play sequence; afterwards it chooses where to go. A refused "MatchInit" and a
/// simulation that fails both leave the battle the same way.
/// </summary>
public partial class ServerPlayState : GameState
{
    private ServerPlaySequence? _playSeq;
    private bool _revenge;
    public MatchmakingType matchType;
    public string[]? faction;
    public bool isResume;
    public SearchingPopupControl? mmControl;
    public bool isMatchSocketInitSuccess;
    public bool isMatchSocketInitFailed;

    /// <summary>A card the league reached in this match unlocked, for the box-opening scene; null otherwise.</summary>
    public static CardData? receivedUnit;

    [ProcessReset]
    private static void ResetStatics() => receivedUnit = null;

    private readonly ServerEvent.Callback _onMatchSocketInit;
    private readonly Action _onRevenge;

    public ServerPlayState(bool isResume, string[]? faction, SearchingPopupControl? mmControl, MatchmakingType matchType)
    {
        Name = nameof(ServerPlayState);
        this.isResume = isResume;
        this.faction = faction;
        this.mmControl = mmControl;
        this.matchType = matchType;
        _onMatchSocketInit = OnMatchSocketInitEvent;
        _onRevenge = OnRevenge;
    }

    /// <summary>The running play sequence (for the tests and the developer overlay).</summary>
    public ServerPlaySequence? Sequence => _playSeq;

    private static SimulationManager Runner =>
        Game.SimulationMgr ?? throw new InvalidOperationException("no simulation runner");

    /// <summary>The hub tab a battle was started from, kept so that a battle resumed after a restart ends there too.</summary>
    public const string MATCH_TAB_KEY = "MatchStartTab";

    public override void TransitionIn()
    {
        base.TransitionIn();
        KeepTab(isResume);
        Game.RevengeInitiated = false;
        Runner.InitializeClientSimulation(false, true, false, null);
        if (Game.ClientEventsHelper is GameEvents bus)
            bus.onRevenge += _onRevenge;
        isMatchSocketInitSuccess = false;
        isMatchSocketInitFailed = false;
        ServerEvent.AddListener(nameof(MatchSocketInitEvent), _onMatchSocketInit);
        var match = Game.User!.match;
        Game.SendMatch(new MatchInit(Channel: match.channel, SimPlayerId: match.simPlayerId, SimTeamId: match.simTeamId));
        Debug.Log(Debug.LogCategory.Network, "MatchInit sent");
        _playSeq = new ServerPlaySequence(this);
        _playSeq.Start();
    }

    private static void KeepTab(bool resumed)
    {
        var settings = Engine.Storage.StoredSettings.Current;
        if (!resumed)
        {
            settings.SetString(MATCH_TAB_KEY, HubControl.RootTab.ToString());
            settings.SaveIfChanged();
        }
        else if (Enum.TryParse<HubControl.Tab>(settings.GetString(MATCH_TAB_KEY), out var tab) && Enum.IsDefined(tab))
        {
            HubControl.RootTab = tab;
        }
    }

    public void OnRevenge() => _revenge = true;

    public void OnMatchSocketInitEvent(ServerEvent e)
    {
        ServerEvent.RemoveListener(nameof(MatchSocketInitEvent), _onMatchSocketInit);
        if (((MatchSocketInitEvent)e).isSuccess)
        {
            Debug.Log(Debug.LogCategory.Network, "MatchInit success");
            isMatchSocketInitSuccess = true;
        }
        else
        {
            Debug.Log(Debug.LogCategory.Network, "MatchInit failed");
            isMatchSocketInitFailed = true;
        }
    }

    public override Result Update()
    {
        var result = base.Update();
        if (!result.isContinue)
            return result;
        if (receivedUnit is { } card)
        {
            var data = new BoxOpenScene.BoxOpenSceneData
            {
                boxUid = FactionPackOf(card.uid),
                gold = 0,
                canOpenAnother = false,
            };
            data.elements.Add(new Pack.PackElement(card.uid ?? "", 1, Pack.PackElement.PackElementType.Card, -1, -1));
            receivedUnit = null;
            return Result.TransitionTo(new BoxOpenState(data, HubStoreControl.Section.Packs));
        }
        if (_revenge)
        {
            Faction? best = null;
            foreach (var f in Game.User!.factions)
            {
                if (best == null || f.score.Value > best.score.Value)
                    best = f;
            }
            var info = new MatchmakingInfo
            {
                type = MatchmakingType.Revenge,
                modes = new[] { "1v1" },
                // A resumed battle has no queue of its own: the revenge queues the faction just played.
                factions = faction ?? (Runner.Self?.faction is { } played ? new[] { played } : null),
                isRevenge = true,
            };
            return Result.TransitionTo(new MatchmakingState(info, best?.uid));
        }
        if (!isMatchSocketInitFailed && !Runner.HasFailed && _playSeq is { IsStarted: true })
        {
            _playSeq.Update();
            return Result.Continue;
        }
        Challenge.fromServerPlayState = true;
        return Result.TransitionTo(new CheckBoxToOpenState());
    }

    public override void TransitionOut()
    {
        ServerEvent.RemoveListener(nameof(MatchSocketInitEvent), _onMatchSocketInit);
        if (Game.ClientEventsHelper is GameEvents bus)
            bus.onRevenge -= _onRevenge;
        _playSeq?.Stop();
        Runner.DisposeClientSimulation();
        base.TransitionOut();
    }

    private static string FactionPackOf(string? uid)
    {
        if (uid != null && uid.StartsWith("rd", StringComparison.Ordinal))
            return "factpack_rd";
        if (uid != null && uid.StartsWith("bl", StringComparison.Ordinal))
            return "factpack_bl";
        return "factpack_bk";
    }
}
