namespace Vornel;

/// <summary>Stand-in until the slots land: the row of upgrade slots in the tab bar.</summary>
public class HubUpgradeSlotsControl : Control
{
}
