namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The row of timed slots in the tab bar: the first two ordinary slots, each further one as soon as the slot before
/// it is unlocked (the next to buy shows locked), and the VIP slot. Buttons take the profile's slots by position.
/// </summary>
public partial class HubUpgradeSlotsControl : ObjectControl
{
    public const int SLOT_COUNT = 5;
    public const int VIP_BUTTON = 4;

    public HubUpgradeSlotControl?[] upgradeSlots = new HubUpgradeSlotControl?[SLOT_COUNT];

    private readonly bool[] _initialized = new bool[SLOT_COUNT];
    private readonly Bindings _lockBindings = new();

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Player.User is not { } user)
            return;
        // A profile update that rebuilds the list binds the buttons again, by position.
        bindings.Observe(user.slots, OnSlotsRebuilt);
        Bind(user);
    }

    private void OnSlotsRebuilt(ObservableListChangeType change, int index)
    {
        if (change != ObservableListChangeType.ChildChanged && context.Player.User is { } user)
            Bind(user);
    }

    private void Bind(User user)
    {
        _lockBindings.Clear();
        var slots = user.slots;
        Show(0, slots, visible: null);
        Show(1, slots, visible: null);
        if (At(slots, 1) is { } second)
            _lockBindings.Observe(second.locked, OnSlotChange);
        Show(2, slots, visible: IsOpen(slots, 1) || IsOpen(slots, 2));
        if (At(slots, 2) is { } third)
            _lockBindings.Observe(third.locked, OnSlotChange);
        Show(3, slots, visible: IsOpen(slots, 2) || IsOpen(slots, 3));
        Show(VIP_BUTTON, slots, visible: null);
        Arrange();
    }

    // The shown buttons close up against the row's right end, the VIP slot last.
    private void Arrange()
    {
        var shown = 0;
        foreach (var button in upgradeSlots)
            if (button is { SceneObject.ActiveSelf: true })
                shown++;
        var k = 0;
        foreach (var button in upgradeSlots)
        {
            if (button is not { SceneObject.ActiveSelf: true } || button.Transform is not Engine.Objects.RectTransform rect)
                continue;
            rect.AnchoredPosition = new System.Numerics.Vector2((SLOT_COUNT - shown + k) * (SLOT_SIZE + SLOT_GAP), rect.AnchoredPosition.Y);
            k++;
        }
    }

    private static Slot? At(ObservableList<Slot> slots, int i) => i < slots.Count ? slots[i] : null;

    private static bool IsOpen(ObservableList<Slot> slots, int i) => At(slots, i) is { locked.Value: false };

    /// <summary>Binds button i to slot i; a button without its slot is hidden. Null visibility keeps the template's.</summary>
    private void Show(int i, ObservableList<Slot> slots, bool? visible)
    {
        if (upgradeSlots[i] is not { } button)
            return;
        var slot = At(slots, i);
        if (slot == null || visible == false)
        {
            button.slot = null;
            button.SceneObject.SetActive(false);
            return;
        }
        button.SceneObject.SetActive(true);
        if (!_initialized[i])
        {
            _initialized[i] = true;
            button.ManualInitialize(context);
        }
        button.slot = slot;
    }

    /// <summary>A slot was unlocked: the next button shows; buttons are never hidden again here.</summary>
    public void OnSlotChange(bool oldValue, bool newValue)
    {
        if (context.Player.User is not { } user)
            return;
        var slots = user.slots;
        if (IsOpen(slots, 1) && upgradeSlots[2] is { } b2 && !b2.SceneObject.ActiveSelf)
            Show(2, slots, visible: true);
        if (IsOpen(slots, 2) && upgradeSlots[3] is { } b3 && !b3.SceneObject.ActiveSelf)
            Show(3, slots, visible: true);
        Arrange();
    }

    protected override void Shutdown()
    {
        _lockBindings.Clear();
        for (var i = 0; i < SLOT_COUNT; i++)
        {
            if (upgradeSlots[i] is { } button && _initialized[i])
                button.ManualShutdown();
            _initialized[i] = false;
        }
        base.Shutdown();
    }

    // The row has no data of its own; its buttons draw themselves.
    protected override void OnUpdateUI()
    {
    }
}
