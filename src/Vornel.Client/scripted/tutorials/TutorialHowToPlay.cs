using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Store;

/// <summary>
/// The first battle, against an opponent that plays no card: a squad of two or more is picked from the first card
/// and dropped where the arrow ends, the camera follows a unit, and a won battle opens a first box of blue cards and
/// moves the step on to the second battle once the box is opened. A lost one ends with the step kept, so the same
/// battle comes again.
/// </summary>
public class TutorialHowToPlay : BattleTutorialSequence
{
    /// <summary>Below this average the player is offered the lowest quality (this value itself is not below).</summary>
    public const float LOW_FPS = 25f;

    /// <summary>The box of the won battle.</summary>
    public static readonly (string uid, int qty)[] FirstBox =
        [("bl_hmg", 2), ("bl_tank", 7), ("bl_aainfantry", 6), ("bl_heli", 4), ("bl_atinfantry", 6)];

    private static readonly Vector3 DropPoint = new(125, 0, 30);

    private Control? _skipControl;
    private Machine? _boxSM;
    private bool _popupClosed;
    private readonly Action _cardFocus;
    private readonly Action _cardArrow;
    private readonly Action _squadStep;

    public TutorialHowToPlay(BattleTutorialContext? context)
        : base(context)
    {
        _cardFocus = CardFocus;
        _cardArrow = CardArrow;
        _squadStep = SquadStep;
        if (this.context.localPlayState != null)
            this.context.localPlayState.options = Options();
    }

    /// <summary>No capture points, no clock, an opponent that plays nothing, with a weak headquarters and towers.</summary>
    public static SimulationOptions Options()
    {
        var options = new SimulationOptions { HasFlags = false, HasTimer = false, AIDisabled = true, AIRateMultiplier = Fixed.Create(1, 2) };
        options.BaseMaxHp[Team.TeamId.TeamB] = 100;
        options.TowerMaxHp[Team.TeamId.TeamB] = 5;
        return options;
    }

    /// <summary>The box of five blue cards the won battle opens.</summary>
    public static BoxOpenScene.BoxOpenSceneData BoxData()
    {
        var data = new BoxOpenScene.BoxOpenSceneData { isTutorial = true, boxUid = "blue", gold = 0 };
        foreach (var (uid, qty) in FirstBox)
            data.elements.Add(new Pack.PackElement(uid, qty, Pack.PackElement.PackElementType.Card, -1, -1));
        return data;
    }

    /// <summary>Whether the average frame rate calls for the low-quality offer.</summary>
    public static bool IsLowFrameRate(float averageFps) => averageFps < LOW_FPS;

    private RectTransform? Card0 => PlayCtrl?.CardRect(0);

    private PlayCardControl? Card0Control => _card0Control is { IsDestroyed: false } ? _card0Control
        : _card0Control = Card0?.SceneObject.GetComponent<PlayCardControl>();

    private PlayCardControl? _card0Control;
    private int _refusedDrags;

    /// <summary>
    /// Beside the opponent's headquarters the camera flew to; on a table, where the camera stays with the player and
    /// the whole board is seen, under the board instead of over the headquarters at its side.
    /// </summary>
    private static UIEnum.AnchorsPosition InfoBoxAnchor =>
        ARController.IsArPositionSet ? UIEnum.AnchorsPosition.BottomMiddle : UIEnum.AnchorsPosition.MiddleLeft;

    // Card 0 lit, everything else blocked, the hand on it.
    private void CardFocus()
    {
        if (Card0 is not { } card)
            return;
        Helper.ShowHighlight(card, false);
        Helper.BlockAllInputExcept(card);
        Helper.ShowPointer(card);
    }

    // While the squad is picked: the card lit and open, and a drag the restriction refused answered by the line.
    private void SquadStep()
    {
        CardFocus();
        if (Card0Control is not { } card || card.refusedDrags == _refusedDrags)
            return;
        _refusedDrags = card.refusedDrags;
        Helper.ShowStepLine(BLUE_GENERAL, "tutorial_tuto01_squad_more", ANGRY);
        CardFocus();
    }

    private void CardArrow()
    {
        if (Card0 is { } card && Utils.FindCamera(card.SceneObject) is { } camera)
            Helper.ShowArrow(card, DropPoint, camera, 1f, true);
    }

    private bool HudAnimating => PlayCtrl?.animator is { } animator && animator.GetCurrentState(0).NormalizedTime < 1f;

    protected override IEnumerable<Status> Content()
    {
        var hud = PlayCtrl;
        parts.Session.Memory.Battle.DeactivateConcede = true;
        hud?.optionButton?.SceneObject.SetActive(false);
        TrackProgression(1);
        Utils.PostEvent("SkipTutorial", "False");
        PauseSimulation();
        hud?.ToggleCard(0, false);
        hud?.ToggleCard(1, false);
        hud?.ToggleCommunications(false);
        hud?.ToggleSprintZone(true);
        hud?.ToggleWorldCamera(false);
        PlayControl.ShowHealthBars(parts, false);
        if (parts.Screens.TutorialControls?.skipAndLinkControl is { } skip)
        {
            _skipControl = Control.Clone(skip);
            parts.Screens.SetTutorialParent(_skipControl);
        }
        foreach (var s in Say(General("tutorial_tuto01_intro01")))
            yield return s;
        TrackProgression(2);
        foreach (var s in Say(General("tutorial_tuto01_intro02")))
            yield return s;
        TrackProgression(3);
        var runner = parts.Flow.Match;
        var opponentHq = runner?.players is { Count: > 1 } players ? parts.Battle.World?.FindEntityById(players[1].hq.Id) : null;
        Helper.RemoveCharacter();
        var map = parts.Battle.World?.GetWorldMap();
        if (map != null && opponentHq != null)
            map.ZoomToBase(opponentHq);
        foreach (var s in Wait(1f))
            yield return s;
        ShowInfoBox("tutorial_tuto01_intro03", false, false, InfoBoxAnchor);
        foreach (var s in Tap())
            yield return s;
        TrackProgression(4);
        ShowInfoBox("tutorial_tuto01_intro04", false, false, InfoBoxAnchor);
        foreach (var s in Tap())
            yield return s;
        TrackProgression(5);
        Helper.RemoveHighlight(false);
        RemoveInfoBox();
        if (!ARController.IsArPositionSet)
        {
            hud?.ToggleWorldCamera(true);
            map?.ZoomOut(1f);
            foreach (var s in WaitForZoomOut())
                yield return s;
            hud?.ToggleWorldCamera(false);
        }
        hud?.StartAnim(true);
        hud?.RestrictCardSelectionCount(0, 2, 7);
        hud?.ToggleCard(0, true);
        // The card's line asks for two taps on the card: it stays until they are made, so that no tap of theirs goes
        // to closing it, and a drag of a single rifleman is told what it lacks.
        Helper.ShowStepLine(BLUE_GENERAL, "tutorial_tuto01_intro05", ANGRY);
        _refusedDrags = Card0Control?.refusedDrags ?? 0;
        CardFocus();
        foreach (var s in WaitUntil(() => !HudAnimating, _cardFocus))
            yield return s;
        foreach (var s in WaitUntil(() => PlayCtrl?.CardSelectedCount(0) >= 2, _squadStep))
            yield return s;
        TrackProgression(6);
        Helper.RemoveCharacter();
        Helper.RemovePointer();
        Helper.RemoveHighlight(false);
        CardArrow();
        foreach (var s in WaitForSimEvent(SimEventType.Spawn, true, _cardArrow))
            yield return s;
        hud?.ToggleCard(1, true);
        hud?.RestrictCardSelectionCount(0, 0, 7);
        hud?.ToggleCommunications(true);
        TrackProgression(7);
        Helper.RemoveHighlight(false);
        ResumeSimulation();
        hud?.ToggleWorldCamera(true);
        WaitForSimulationEvent(SimEventType.MatchVictory, false);

        var fps = parts.Device.Fps;
        for (var frames = 0; fps is { HasSample: true } && !hasSimEvent && frames < 75; frames++)
            yield return Status.Running;
        foreach (var s in CameraTour(map))
            yield return s;
        PlayControl.ShowHealthBars(parts, true);
        var average = fps?.Averagefps ?? 0f;
        Debug.Log(Debug.LogCategory.Profiler, "Framerate detected : {0}", average);
        if (fps != null && IsLowFrameRate(average))
        {
            PauseSimulation();
            _popupClosed = false;
            AlertPopupControl.QuickYesNo("Gorrim", parts.Texts.Text("low_quality_detected"), OnLowQuality, null, () => _popupClosed = true);
            while (!_popupClosed)
                yield return Status.Running;
            ResumeSimulation();
        }
        WaitForTime(2f, false);
        while (!TimeIsReached && !hasSimEvent)
            yield return Status.Running;
        if (parts.Flow.Match?.Opponent?.hq.Ref is { IsDead: false } hq && hq.hp >= hq.maxHp)
            Emote(2, 0);
        while (!hasSimEvent)
            yield return Status.Running;
        TrackProgression(8);
        // Nothing is left to skip: the offer would lie over the results.
        _skipControl?.SceneObject.SetActive(false);
        if (winningTeam != Team.TeamId.TeamA)
        {
            foreach (var s in Lost("tutorial_tuto01_loss"))
                yield return s;
            yield break;
        }

        WaitForSimulationEvent(SimEventType.MatchSummary, false);
        foreach (var s in Wait(2.5f))
            yield return s;
        if (PlayControl.Of(parts) != null)
            PlayCtrl?.ToggleWorldCamera(false);
        TrackProgression(9);
        Helper.RemoveCharacter();
        Helper.BlockAll();
        foreach (var s in WaitForResultsPanel())
            yield return s;
        foreach (var s in Say(General("tutorial_tuto01_win"), black: true))
            yield return s;
        Helper.RemoveCharacter();
        TrackProgression(10);
        foreach (var s in WaitForPlaySegment("end"))
            yield return s;
        TrackProgression(11);
        DropSkip();
        var screens = parts.Screens;
        screens.FadeToOpaque(0.35f);
        while (screens.Windows?.fade is { } fade && fade.status != WindowFade.Status.Opaque)
            yield return Status.Running;
        parts.Battle.World?.Unload(null);
        _boxSM = new Machine(null);
        _boxSM.Start(new BoxOpenState(BoxData(), HubStoreControl.Section.Packs), true);
        foreach (var s in Wait(0.1f))
            yield return s;
        while (screens.Windows?.fullscreen is { isIdle: false })
            yield return Status.Running;
        foreach (var s in Wait(0.1f))
            yield return s;
        TrackProgression(12);
        while (_boxSM.GetCurrentState() != null)
        {
            _boxSM.Update();
            yield return Status.Running;
        }
        TrackProgression(13);
        NextStep();
        _boxSM = null;
        parts.Session.Memory.Battle.DeactivateConcede = false;
        yield return Status.Stop;
    }

    // A tap on an info box.
    private IEnumerable<Status> Tap()
    {
        WaitForClick(true);
        while (!isClicked)
            yield return Status.Running;
    }

    private void OnLowQuality()
    {
        if (parts.Effects.Quality is { } quality)
        {
            quality.QualityPref = 0;
            quality.ApplyInGameQuality();
        }
    }

    // The camera flies to the first infantry (else truck) unit and follows it for 3 s, then zooms out.
    private IEnumerable<Status> CameraTour(WorldMap? map)
    {
        var world = parts.Battle.World;
        if (world == null || map == null || hasSimEvent)
            yield break;
        var units = world.FindEntitiesOfType(Entity.Type.Infantry);
        if (units.Count == 0)
            units = world.FindEntitiesOfType(Entity.Type.Truck);
        if (units.Count == 0)
            yield break;
        var unit = units[0];
        map.ZoomToUnit(unit);
        WaitForTime(3f, false);
        while (!TimeIsReached)
        {
            map.FollowUnit(unit);
            yield return Status.Running;
        }
        PlayCtrl?.ToggleWorldCamera(true);
        map.ZoomOut(1f);
        foreach (var s in WaitForZoomOut())
            yield return s;
    }

    private void DropSkip()
    {
        if (_skipControl is { IsDestroyed: false } skip)
            SceneObject.Destroy(skip.SceneObject);
        _skipControl = null;
    }

    // The lost battle: a line, the results closed, the step kept.
    private IEnumerable<Status> Lost(string key)
    {
        foreach (var s in Wait(2.5f))
            yield return s;
        Helper.ShowCharacter(BLUE_GENERAL, key, UIEnum.AnchorsPosition.Middle, ANGRY);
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
