/*
 * Lets a player place an attack or defend marker on the ground and sends its map point as a ping.
 * The two button toggles are the shared state: they say which marker is being placed, and the
 * states poll them in Update. From PingIdleState a toggle leads to PlacePingFromDrag if the mouse
 * button is held and to PlacePingFromClick if not, and leaving the battlefield leads to
 * PingPlaceOutOfBounds. PlayPing reads the active marker, clears markers and toggles and sends the
 * action, after which the machine returns to idle.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The attack and defend ping buttons of team battles and their ground markers: a marker is dragged out of its
/// button onto the ground, or its button is tapped and then the ground, and the point goes out as a ping action.
/// Markers sit at height 3 in the map's own space, under the world's content.
/// </summary>
public class PlayPingControl : Control
{
    public const float MARKER_HEIGHT = 3f;

    public ButtonToggleController? attackButton;
    public ButtonToggleController? defendButton;
    public PlayBattlefieldControl? battlefield;
    public SceneObject? attackObject;
    public SceneObject? defendObject;

    private ContextScheduledMachine<PlayPingControl>? _machine;
    private GroundInput? _groundInput;

    public State? currentState => _machine?.GetCurrentState();

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(attackButton, () => OnPingButtonClick(0));
        bindings.Click(defendButton, () => OnPingButtonClick(1));
        _machine = new ContextScheduledMachine<PlayPingControl>(this);
        _machine.Start(new PingIdleState(), false);
    }

    protected override void Shutdown()
    {
        // Stopped before the markers are destroyed, so that no state goes on to place or show
        // them.
        _machine?.Stop();
        _machine = null;
        // The markers live under the world's content while in use; they go with this widget.
        if (attackObject is { IsDestroyed: false } a)
            SceneObject.Destroy(a);
        if (defendObject is { IsDestroyed: false } d)
            SceneObject.Destroy(d);
        base.Shutdown();
    }

    /// <summary>
    /// Kept once found; while the world or its map is missing the result stays null and the next
    /// access looks again.
    /// </summary>
    public GroundInput? groundInput => _groundInput ??= context.Battle.World?.GetWorldMap()?.groundInput;

    /// <summary>Tapping one button switches the other off.</summary>
    public void OnPingButtonClick(int id)
    {
        // Only the other button is switched off here; id 0 is attack and any other id counts as
        // defend.
        if (id != 0 && attackButton != null)
            attackButton.isToggled = false;
        if (id == 0 && defendButton != null)
            defendButton.isToggled = false;
    }

    private bool AttackOn => attackButton?.isToggled == true;

    private bool DefendOn => defendButton?.isToggled == true;

    /// <summary>Sends the placed marker's point, truncated toward zero, and puts both markers and toggles away.</summary>
    public void PlayPing()
    {
        // Read before HideMarkers, which would make the attack marker inactive and turn every ping
        // into a defend one.
        var attack = attackObject is { ActiveInHierarchy: true };
        var marker = attack ? attackObject : defendObject;
        HideMarkers();
        ToggleOff();
        // Markers and toggles are already put away here, so a missing marker still ends the
        // placement, just without sending.
        if (marker == null)
            return;
        var point = marker.Transform.Position;
        // The marker's world position is taken back into map space, undoing the transform in
        // Place. A local point (4.9, 3, -2.7) goes out as X 4, Z -2; the height is dropped.
        if (context.Battle.World?.GetWorldMap() is { } map)
            point = map.Transform.InverseTransformPoint(point);
        context.Battle.Runner?.SendMatchAction(new PingAction(X: (int)point.X, Z: (int)point.Z, Attack: attack ? 1 : 0));
    }

    private void HideMarkers()
    {
        attackObject?.SetActive(false);
        defendObject?.SetActive(false);
    }

    private void ToggleOff()
    {
        if (attackButton != null)
            attackButton.isToggled = false;
        if (defendButton != null)
            defendButton.isToggled = false;
    }

    /// <summary>Puts a marker at the map-local ground point, at the marker height.</summary>
    private static void Place(SceneObject? marker, float x, float z, WorldManager? world)
    {
        if (marker == null)
            return;
        // The markers live under the world's content so that the battle camera draws them.
        if (world?.GetWorldContentObject() is { } content && marker.Transform.Parent != content.Transform)
            marker.Transform.SetParent(content.Transform, keepWorldPose: false);
        var local = new Vector3(x, MARKER_HEIGHT, z);
        // Set after the reparenting, which does not keep the world pose and would otherwise shift
        // the marker.
        marker.Transform.Position = world?.GetWorldMap() is { } map ? map.Transform.TransformPoint(local) : local;
    }

    /// <summary>
    /// Yields the defend marker whenever attack is off, even with both toggles off, so it is
    /// meaningful only while one is on.
    /// </summary>
    private SceneObject? ToggledMarker => AttackOn ? attackObject : defendObject;

    private PlayBattlefieldControl.GroundHit PointerHit() =>
        battlefield?.GetGroundHit(Input.MousePosition, 0, 0) ?? new PlayBattlefieldControl.GroundHit(false);

    private bool PointerOverBattlefield => PointerHit().isOverBattlefield;

    private void ShowZone()
    {
        if (battlefield?.sprintZone is { } zone)
        {
            zone.UpdateSize();
            zone.Show();
        }
    }

    private void EndPreview() => Utils.Fire(battlefield?.fxHelper?.endPreview);

    /// <summary>Waiting for a button: a drag out of one switches it on, a tap toggles it by itself.</summary>
    public class PingIdleState : ContextState<PlayPingControl>
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            var c = Context;
            c.HideMarkers();
            // The toggles must be off on entry, since Update leaves idle as soon as it sees one
            // on. This is also what cancels a ping released out of bounds.
            c.ToggleOff();
            ToggleOnDragOut(c.attackButton);
            ToggleOnDragOut(c.defendButton);
        }

        private void ToggleOnDragOut(ButtonToggleController? button)
        {
            if (button == null)
                return;
            // Held in a local so that adding and removing use the same delegate; two separate
            // lambdas would not match and the handler would stay subscribed.
            Action<Engine.UI.PointerEvent> exit = _ => button.isToggled = true;
            bindings.Add(() => button.onDragExit += exit, () => button.onDragExit -= exit);
        }

        public override Result Update()
        {
            var c = Context;
            if (!c.AttackOn && !c.DefendOn)
                return Result.Continue;
            // A drag out of a button sets the toggle with the mouse button still down, whereas
            // after a tap it is up again, and that tells the two ways of placing apart.
            return Input.GetMouseButton(0) ? Result.TransitionTo(new PlacePingFromDrag()) : Result.TransitionTo(new PlacePingFromClick());
        }
    }

    /// <summary>A button was tapped: the ground press places the marker and its release sends it.</summary>
    public class PlacePingFromClick : ContextState<PlayPingControl>
    {
        /// <summary>
        /// Set by the button's drag handler and acted on in Update, because a state changes only
        /// through the Result that Update returns.
        /// </summary>
        private bool _dragStarted;
        private PlayPingControl? _owner;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var c = _owner = Context;
            c.ShowZone();
            // Without ground input the handlers are not bound, but the drag out of a button still
            // works.
            if (c.groundInput is { } ground)
            {
                bindings.Add(() => ground.MouseDown += OnMouseDown, () => ground.MouseDown -= OnMouseDown);
                bindings.Add(() => ground.MouseUp += OnMouseUp, () => ground.MouseUp -= OnMouseUp);
                bindings.Add(() => ground.MouseDrag += OnMouseDrag, () => ground.MouseDrag -= OnMouseDrag);
            }
            StartDragOnExit(c.attackButton, attack: true);
            StartDragOnExit(c.defendButton, attack: false);
        }

        private void StartDragOnExit(ButtonToggleController? button, bool attack)
        {
            if (button == null)
                return;
            Action<Engine.UI.PointerEvent> exit = _ => OnDragStart(attack);
            bindings.Add(() => button.onDragExit += exit, () => button.onDragExit -= exit);
        }

        private void OnMouseDown(int x, int z)
        {
            var marker = _owner!.ToggledMarker;
            marker?.SetActive(true);
            Place(marker, x, z, _owner.context.Battle.World);
        }

        private void OnMouseDrag(int x, int z)
        {
            var world = _owner!.context.Battle.World;
            // Both markers are moved, though only the one activated by OnMouseDown is visible.
            Place(_owner.attackObject, x, z, world);
            Place(_owner.defendObject, x, z, world);
        }

        /// <summary>
        /// PlayPing also clears the toggles, and that is what makes the next Update return to idle.
        /// </summary>
        private void OnMouseUp(int x, int z) => _owner!.PlayPing();

        private void OnDragStart(bool attack)
        {
            var c = _owner!;
            // Sets both toggles, so dragging out the defend button while attack was tapped
            // switches the placement to defend.
            if (c.attackButton != null)
                c.attackButton.isToggled = attack;
            if (c.defendButton != null)
                c.defendButton.isToggled = !attack;
            _dragStarted = true;
        }

        public override Result Update()
        {
            var c = Context;
            // Checked first, so a ping just sent, or a button tapped off again, ends the placement
            // wherever the pointer is.
            if (!c.AttackOn && !c.DefendOn)
                return Result.TransitionTo(new PingIdleState());
            // Comes before the bounds check so that a drag just begun is handed to the drag state,
            // which does its own check.
            if (_dragStarted)
                return Result.TransitionTo(new PlacePingFromDrag());
            if (!c.PointerOverBattlefield)
                return Result.TransitionTo(new PingPlaceOutOfBounds());
            return Result.Continue;
        }

        public override void TransitionOut()
        {
            _owner!.EndPreview();
            base.TransitionOut();
        }
    }

    /// <summary>The marker follows the held pointer; the release over the ground sends it.</summary>
    public class PlacePingFromDrag : ContextState<PlayPingControl>
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            var c = Context;
            var hit = c.PointerHit();
            c.ShowZone();
            var marker = c.ToggledMarker;
            marker?.SetActive(true);
            // Placed on entry so that the marker does not show for a frame at its previous spot.
            Place(marker, hit.hitPoint.X, hit.hitPoint.Z, c.context.Battle.World);
        }

        public override Result Update()
        {
            var c = Context;
            var hit = c.PointerHit();
            // Tested before the release, so a point off the battlefield is not sent.
            if (!hit.isOverBattlefield)
                return Result.TransitionTo(new PingPlaceOutOfBounds());
            if (Input.GetMouseButtonUp(0))
            {
                // Sends the position from the last placement, not this frame's hit, because
                // PlayPing reads the marker and Follow runs only further down.
                c.PlayPing();
                return Result.TransitionTo(new PingIdleState());
            }
            var world = c.context.Battle.World;
            var pitch = world?.camera?.Transform.EulerAngles.X ?? 0f;
            Follow(c.attackObject, hit.hitPoint, pitch, world);
            Follow(c.defendObject, hit.hitPoint, pitch, world);
            return Result.Continue;
        }

        private static void Follow(SceneObject? marker, Vector3 ground, float pitch, WorldManager? world)
        {
            if (marker == null)
                return;
            Place(marker, ground.X, ground.Z, world);
            // Tilts the marker with the camera, 10 degrees short of its pitch: a camera at 55
            // gives 45. Only this state sets the rotation; a marker placed by tapping keeps the
            // one it has.
            marker.Transform.LocalEulerAngles = new Vector3(pitch - 10, -180, 0);
        }

        public override void TransitionOut()
        {
            Context.EndPreview();
            base.TransitionOut();
        }
    }

    /// <summary>The pointer left the battlefield during a placement: a release there drops the ping.</summary>
    public class PingPlaceOutOfBounds : ContextState<PlayPingControl>
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            // The toggles stay on, so when the pointer comes back ToggledMarker still picks the
            // same marker.
            Context.HideMarkers();
        }

        public override Result Update()
        {
            var c = Context;
            // The release is looked at before the pointer's place, so letting go in the very frame
            // the pointer returns still drops the ping.
            if (Input.GetMouseButtonUp(0))
                return Result.TransitionTo(new PingIdleState());
            // Coming back leads to the drag state even if the placement began with a tap; from
            // then on the marker follows the pointer and the next release sends it.
            return c.PointerOverBattlefield ? Result.TransitionTo(new PlacePingFromDrag()) : Result.Continue;
        }
    }
}
