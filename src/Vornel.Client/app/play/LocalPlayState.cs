using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Data.Matches;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;

/// <summary>
/// A battle that runs on the client alone: a training match against AI players, a campaign mission, or a battle
/// tutorial. The simulation is fed with local tick records; the game socket stays connected, is pinged every
/// minute, and carries the mission result and, on developer stacks, the upload of a finished training match.
/// </summary>
public partial class LocalPlayState : GameState, ILocalPlayState
{
    public SimulationOptions? options { get; set; }
    public const int PING_INTERVAL = 60;

    private double _lastPing;
    private readonly int _campaignIndex;
    private LoadingScreenControl? _loadingCtrl;
    private LocalPlaySequence? _playSeq;
    private readonly Simulation.Mode _mode;
    private string? _faction;
    private readonly string? _missionUid;
    private readonly MissionData.Difficulty _missionDiff;
    private readonly MissionData? _missionData;
    private readonly bool _isTutorial;
    private readonly bool _isTraining;
    private readonly bool _isMission;
    private bool _skipTutorial;
    private bool _introCompleted;

    /// <param name="faction">The player's faction for training, as a code ("bl", "rd", "bk") or a uid; none picks one.</param>
    public LocalPlayState(Simulation.Mode mode, string? missionUid, MissionData.Difficulty missionDiff, string? faction,
        bool isTutorial, int campaignIndex)
    {
        Name = nameof(LocalPlayState);
        _introCompleted = true;
        _mode = mode;
        _faction = faction;
        _isTutorial = isTutorial;
        _campaignIndex = campaignIndex;
        if (missionUid != null)
        {
            _isTraining = false;
            _isMission = !isTutorial;
            _missionUid = missionUid;
            _missionDiff = missionDiff;
            _missionData = Game.Data?.missions?.GetValueOrDefault(missionUid)
                ?? throw new ArgumentException("no mission " + missionUid, nameof(missionUid));
            _mode = Simulation.StringToMode(_missionData.Mode?.TrimStart('M'));
        }
        else
        {
            _isTraining = !isTutorial;
            Utils.PostEvent("MatchTrainingStart", mode.ToString(), faction);
        }
    }

    public MissionData.Difficulty Difficulty => _missionDiff;
    public PlayControl? playControl => _playSeq?.playControl;
    public string? SequenceSegment => _playSeq?.CurrentSegment;
    public bool IsMission => _isMission;
    public bool IsTraining => _isTraining;
    public bool IsTutorial => _isTutorial;
    public string? MissionUid => _missionUid;
    public int CampaignIndex => _campaignIndex;

    public bool IntroCompleted
    {
        get => _introCompleted;
        set => _introCompleted = value;
    }

    /// <summary>The running play sequence (for the tests and the developer overlay).</summary>
    public LocalPlaySequence? Sequence => _playSeq;

    private static SimulationManager Runner =>
        Game.SimulationMgr ?? throw new InvalidOperationException("no simulation runner");

    // The names a mission's seats show, in the player's language.
    private static string? MatchText(string key) => Game.Texts?.GetText(key);

    public override void TransitionIn()
    {
        base.TransitionIn();
        var ui = Game.UI ?? throw new InvalidOperationException("no UI root");
        var user = Game.User ?? throw new InvalidOperationException("no player profile");
        if (ui.globalRefs?.loadingScreenControl is { } loadingTemplate)
        {
            _loadingCtrl = Control.Clone(loadingTemplate);
            ui.AddHud(WindowsManager.HudLayer.Base, _loadingCtrl);
        }

        SimulationOptions? simOptions = null;
        if (_isTutorial)
        {
            user.match.Deserialize(_missionData!.ToMatchData(MissionData.Difficulty.Easy, Game.Data!, false, user, MatchText));
            simOptions = options;
        }
        else if (_isMission)
        {
            user.match.Deserialize(_missionData!.ToMatchData(_missionDiff, Game.Data!, true, user, MatchText));
            options ??= new SimulationOptions();
            Game.MissionMgr?.SetTimeObjectivesOptions(options);
            simOptions = options;
        }
        else
        {
            if (string.IsNullOrEmpty(_faction) && user.factions.Count > 0)
                _faction = user.factions[Utils.Random.Next(0, user.factions.Count)].uid;
            user.match.Deserialize(Match.CreateTrainingMatch(_mode, FactionUid(_faction), GameMatchHost.Instance));
        }
        Runner.InitializeClientSimulation(false, true, true, simOptions);
        _playSeq = new LocalPlaySequence(this);
        _playSeq.Start();
    }

    /// <summary>
    /// The hub names a training faction by its code ("bl"); the match record and the simulation need its uid
    /// ("blue"). A uid is kept as it is.
    /// </summary>
    private static string FactionUid(string? faction)
    {
        if (faction != null && Game.Data?.factions is { } factions)
        {
            foreach (var f in factions.Values)
            {
                if (f.code == faction)
                    return f.uid!;
            }
        }
        return faction ?? "blue";
    }

    public override Result Update()
    {
        var result = base.Update();
        if (!result.isContinue)
            return result;
        if (_playSeq is not { IsStarted: true } || _skipTutorial || Runner.HasFailed)
        {
            if (_isTutorial)
            {
                Game.TutoMgr?.CurrentTutorial?.Stop();
                if (_skipTutorial)
                {
                    Game.SkipTutorial();
                    return Result.TransitionTo(new NewUserState(true));
                }
                if (Game.NewUserStep <= TutorialStep.SecondBattle && Game.TutoMgr != null)
                    return Result.TransitionTo(Game.TutoMgr.SetupBattleTutorialState());
                return Result.TransitionTo(new NewUserState(false));
            }
            if (_isMission)
                Game.MissionMgr?.CurrentMission?.Stop();
            return Result.TransitionTo(new CheckBoxToOpenState());
        }
        _playSeq.Update();
        // Real time, which a paused battle does not stop: the frame clock without the time scale.
        var now = EngineTime.UnscaledTimeAsDouble;
        if (now - _lastPing > PING_INTERVAL)
        {
            _lastPing = now;
            if (Game.Socket is { IsConnected: true })
                Game.Send(new PingServer());
        }
        return Result.Continue;
    }

    public override void TransitionOut()
    {
        // A script still scheduled reads the simulation: it goes first, whatever the way out.
        if (_isTutorial)
            Game.TutoMgr?.CurrentTutorial?.Stop();
        else if (_isMission)
            Game.MissionMgr?.CurrentMission?.Stop();
        _playSeq?.Stop();
        if (_loadingCtrl != null)
        {
            Control.Destroy(_loadingCtrl);
            _loadingCtrl = null;
        }
        Runner.DisposeClientSimulation();
        base.TransitionOut();
    }
}
