using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The second battle: the manpower gauge, a heavy machine gun dropped on a marked spot, a rifle squad near the bottom
/// capture point, three enemy riflemen and a helicopter, then an anti-air squad while the opponent's AI wakes up.
/// Capture points are taken three times faster until then. A won battle moves the step on to the name entry; a
/// lost one keeps it, so the battle comes again.
/// </summary>
public class TutorialSecondBattle : BattleTutorialSequence
{
    private const int RIFLE = 0;
    private const int HMG = 1;
    private const int STINGER = 3;
    private const int HAND = 7;
    private const float BOTTOM_AP_Z = 125;
    private const float HMG_X = 150;
    private const float HMG_Z = BOTTOM_AP_Z - 75;
    private const float RIFLE_X = 110;
    private const float STINGER_X = 300;

    private static readonly Vector3[] Riflemen = [new(-300, 0, 95), new(-300, 0, 110), new(-300, 0, 125)];
    private static readonly Vector3 Heli = new(-300, 75, 125);

    public bool _heliDied;
    public bool _capturedAp;
    private bool _riflemanDied;
    private bool _watchSpawns;
    private bool _playerSpawned;
    private Control? _skipControl;
    private int _highlighted = -1;
    private int _arrowFrom = -1;
    private Vector3 _arrowTo;
    private readonly Action _highlight;
    private readonly Action _arrow;

    public TutorialSecondBattle(BattleTutorialContext? context)
        : base(context)
    {
        _highlight = ShowCardHighlight;
        _arrow = ShowCardArrow;
        if (this.context.localPlayState != null)
            this.context.localPlayState.options = Options();
    }

    /// <summary>Capture points, no clock, the opponent's AI off until the last lesson, a sturdy headquarters.</summary>
    public static SimulationOptions Options()
    {
        var options = new SimulationOptions { HasTimer = false, AIDisabled = true, AIRateMultiplier = Fixed.Create(1, 2) };
        options.BaseMaxHp[Team.TeamId.TeamB] = 1000;
        options.TowerMaxHp[Team.TeamId.TeamB] = 100;
        return options;
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        if (ev.uid == "bk_heli")
            _heliDied = true;
        else if (ev.uid == "bk_rifle")
            _riflemanDied = true;
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        base.CaptureStateChange(ev);
        if (ev.state == CaptureStateChangeEvent.CaptureState.Captured)
            _capturedAp = true;
    }

    private void ShowCardHighlight()
    {
        if (PlayCtrl?.CardRect(_highlighted) is { } card)
            Helper.ShowHighlight(card, false);
    }

    private void HideArrow()
    {
        Helper.HideArrow();
        Helper.RemovePointer();
    }

    private void ShowCardArrow()
    {
        if (PlayCtrl?.CardRect(_arrowFrom) is { } card && Utils.FindCamera(card.SceneObject) is { } camera)
            Helper.ShowArrow(card, _arrowTo, camera, 1f, false);
    }

    private void Highlight(int card)
    {
        _highlighted = card;
        ShowCardHighlight();
    }

    // The hand the arrow shows stays where it was last put: it is put on the card the drag starts from.
    private void Arrow(int card, Vector3 to)
    {
        _arrowFrom = card;
        _arrowTo = to;
        if (PlayCtrl?.CardRect(card) is { } rect)
            Helper.ShowPointer(rect);
        ShowCardArrow();
    }

    private void ScaleCapture(bool faster)
    {
        if (parts.Flow.Match?.SimulationContext is { } context)
            context.flagCaptureTicks = faster ? context.flagCaptureTicks / 3 : context.flagCaptureTicks * 3;
    }

    protected override IEnumerable<Status> Content()
    {
        var hud = PlayCtrl;
        parts.Session.Memory.Battle.DeactivateConcede = true;
        hud?.optionButton?.SceneObject.SetActive(false);
        hud?.ToggleWorldCamera(false);
        TrackProgression(14);
        ScaleCapture(true);
        if (parts.Screens.TutorialControls?.skipAndLinkControl is { } skip)
        {
            _skipControl = Control.Clone(skip);
            parts.Screens.SetTutorialParent(_skipControl);
        }
        if (context.localPlayState != null)
            context.localPlayState.IntroCompleted = true;
        foreach (var s in Wait(1.6f))
            yield return s;

        hud?.ToggleCommunications(true);
        hud?.StartAnim(true);
        PauseSimulation();
        ShowInfoBox("tutorial_tuto02_intro01", true, false, UIEnum.AnchorsPosition.Middle);
        var manpower = hud?.resources?.manPower?.SceneObject.RectTransform;
        var showManpower = () =>
        {
            if (manpower != null)
                Helper.ShowHighlight(manpower, false);
        };
        showManpower();
        foreach (var s in Tap(showManpower))
            yield return s;
        TrackProgression(15);
        ShowInfoBox("tutorial_tuto02_intro02", true, true, UIEnum.AnchorsPosition.Middle);
        if (hud?.CardRect(RIFLE) is { } rifleCard)
            Helper.ShowHighlight(rifleCard, true);
        foreach (var s in Tap(null))
            yield return s;
        TrackProgression(16);
        hud?.ToggleWorldCamera(true);
        PlayControl.ShowHealthBars(parts, true);
        RemoveInfoBox();
        Helper.RemoveHighlight(false);
        for (var i = 0; i < HAND; i++)
            hud?.ToggleCard(i, false);
        ResumeSimulation();
        foreach (var s in Wait(4f))
            yield return s;

        PauseSimulation();
        foreach (var s in Say(General("tutorial_tuto02_intro03")))
            yield return s;
        Helper.RemoveCharacter();
        // The heavy machine gun on the marked spot: its card is lit while the line names it.
        hud?.ToggleCard(HMG, true);
        hud?.RestrictCardSelectionCount(HMG, 1, 1);
        Highlight(HMG);
        foreach (var s in Say(General("tutorial_tuto02_intro04"), eachFrame: _highlight))
            yield return s;
        Helper.RemoveCharacter();
        RestrictGroundHit(new Vector2(HMG_X, HMG_Z), 37);
        Highlight(HMG);
        // The arrow ends in the middle of the marked circle, not beside it.
        Arrow(HMG, new Vector3(HMG_X, 0, HMG_Z));
        foreach (var s in WaitForSimEvent(SimEventType.Spawn, true, _arrow))
            yield return s;
        HideArrow();
        ResumeSimulation();
        ResetRestrictGroundHit();
        hud?.RestrictCardSelectionCount(HMG, 0, 0);
        hud?.ToggleCard(HMG, false);
        foreach (var s in Wait(3f))
            yield return s;

        // A rifle squad by the bottom capture point.
        PauseSimulation();
        hud?.ToggleCard(RIFLE, true);
        hud?.RestrictCardSelectionCount(RIFLE, 1, 1);
        Highlight(RIFLE);
        foreach (var s in Say(General("tutorial_tuto02_intro06", ANGRY), eachFrame: _highlight))
            yield return s;
        Helper.RemoveCharacter();
        Highlight(RIFLE);
        RestrictGroundHit(new Vector2(RIFLE_X, BOTTOM_AP_Z), 37);
        Arrow(RIFLE, new Vector3(RIFLE_X, 0, BOTTOM_AP_Z));
        foreach (var s in WaitForSimEvent(SimEventType.Spawn, true, _arrow))
            yield return s;
        HideArrow();
        ResumeSimulation();
        ResetRestrictGroundHit();
        hud?.RestrictCardSelectionCount(RIFLE, 0, 0);
        hud?.ToggleCard(RIFLE, false);
        // Every card stays shut until the anti-air lesson: a box says what the battle waits for meanwhile.
        ShowWaitBox("tutorial_tuto02_wait");
        foreach (var s in Wait(1f))
            yield return s;

        // The enemy comes: three riflemen, then a helicopter. The waits also end at the victory (nothing is left to
        // capture for a player whose squads are dead), and the one for a capture when no unit of the player can.
        for (var i = 0; i < Riflemen.Length; i++)
            Spawn("bk_rifle", 1, Riflemen[i], 2, playLocation: new Vector3(0, 0, BOTTOM_AP_Z));
        Emote(2, 0);
        WaitForSimulationEvent(SimEventType.MatchVictory, false);
        _riflemanDied = false;
        while (!_riflemanDied && !_capturedAp && !hasSimEvent)
            yield return Status.Running;
        if (!hasSimEvent)
        {
            Spawn("bk_heli", 1, Heli, 2, playLocation: new Vector3(0, 0, BOTTOM_AP_Z));
            foreach (var s in Wait(1f))
                yield return s;
            Emote(2, 2);
            foreach (var s in Wait(1f))
                yield return s;
            while (!_capturedAp && !hasSimEvent && HasGroundUnit(1))
                yield return Status.Running;
            foreach (var s in Wait(1f))
                yield return s;
        }
        RemoveInfoBox();
        if (!hasSimEvent)
        {
            // The anti-air answer, and the opponent's AI.
            PauseSimulation();
            foreach (var s in Say(General("tutorial_tuto02_intro07", ANGRY)))
                yield return s;
            Highlight(STINGER);
            foreach (var s in Say(General("tutorial_tuto02_intro08", ANGRY), eachFrame: _highlight))
                yield return s;
            Helper.RemoveCharacter();
            ResumeSimulation();
            ScaleCapture(false);
            if (parts.Flow.Match?.SimulationContext?.options is { } simOptions)
                simOptions.AIDisabled = false;
            for (var i = 0; i < HAND; i++)
            {
                hud?.RestrictCardSelectionCount(i, 0, 7);
                hud?.ToggleCard(i, true);
            }
            // Marked like every earlier drop, though any spot will do.
            MarkGround(new Vector2(STINGER_X - 30, BOTTOM_AP_Z + 30), 37);
            Arrow(STINGER, new Vector3(STINGER_X - 30, 0, BOTTOM_AP_Z + 30));
            // The drop is seen as the player's next squad, so that the victory stays awaited meanwhile.
            _playerSpawned = false;
            _watchSpawns = true;
            while (!_heliDied && !_playerSpawned && !hasSimEvent)
            {
                ShowCardArrow();
                yield return Status.Running;
            }
            _watchSpawns = false;
            HideArrow();
            ResetRestrictGroundHit();
            var toldOfHeli = false;
            while (!hasSimEvent)
            {
                if (_heliDied && !toldOfHeli)
                {
                    toldOfHeli = true;
                    PauseSimulation();
                    foreach (var s in Say(General("tutorial_tuto02_intro10", ANGRY)))
                        yield return s;
                    ResumeSimulation();
                    Helper.RemoveCharacter();
                    continue;
                }
                yield return Status.Running;
            }
        }

        TrackProgression(17);
        // Nothing is left to skip: the offer would lie over the results.
        _skipControl?.SceneObject.SetActive(false);
        if (winningTeam != Team.TeamId.TeamA)
        {
            foreach (var s in Lost())
                yield return s;
            yield break;
        }
        WaitForSimulationEvent(SimEventType.MatchSummary, false);
        TrackProgression(18);
        TrackProgression(19);
        Helper.BlockAll();
        foreach (var s in WaitForResultsPanel())
            yield return s;
        TrackProgression(20);
        foreach (var s in Say(General("tutorial_tuto02_win"), black: true))
            yield return s;
        Helper.RemoveCharacter();
        TrackProgression(21);
        foreach (var s in WaitForPlaySegment("end"))
            yield return s;
        TrackProgression(22);
        TrackProgression(23);
        TrackProgression(24);
        NextStep();
        DropSkip();
        parts.Session.Memory.Battle.DeactivateConcede = false;
        yield return Status.Stop;
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        base.EntitySpawned(ev);
        if (_watchSpawns && ev.playerId == 1 && string.IsNullOrEmpty(ev.spawnAttack))
            _playerSpawned = true;
    }

    // A tap on an info box, the frame's work done until then.
    private IEnumerable<Status> Tap(Action? eachFrame)
    {
        WaitForClick(true);
        while (!isClicked)
        {
            eachFrame?.Invoke();
            yield return Status.Running;
        }
    }

    private void DropSkip()
    {
        if (_skipControl is { IsDestroyed: false } skip)
            SceneObject.Destroy(skip.SceneObject);
        _skipControl = null;
    }

    private IEnumerable<Status> Lost()
    {
        foreach (var s in Wait(2.5f))
            yield return s;
        Helper.ShowCharacter(BLUE_GENERAL, "tutorial_tuto02_loss", UIEnum.AnchorsPosition.Middle, ANGRY);
        PauseSimulation();
        WaitForClick(true);
        while (!isClicked)
            yield return Status.Running;
        Helper.RemoveCharacter();
        ResumeSimulation();
        WaitForSimulationEvent(SimEventType.MatchSummary, false);
        foreach (var s in WaitForPlaySegment("end"))
            yield return s;
        DropSkip();
        parts.Session.Memory.Battle.DeactivateConcede = false;
        yield return Status.Stop;
    }

    public override void Dispose()
    {
        DropSkip();
        parts.Session.Memory.Battle.DeactivateConcede = false;
        base.Dispose();
    }
}
