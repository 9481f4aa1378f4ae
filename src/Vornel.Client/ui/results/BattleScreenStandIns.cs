using Vornel.Engine;
using Vornel.Engine.Animation;

namespace Vornel;

/// <summary>Stand-in until the revenge screens land: the popup asking the last opponent for a revenge match.</summary>
public class RevengeRequestPopupControl : StandInWindowControl
{
    public sealed class Data
    {
        public readonly Player? opponent;
        public readonly Faction? faction;

        public Data(Player? opponent, Faction? faction)
        {
            this.opponent = opponent;
            this.faction = faction;
        }
    }

    /// <summary>Raised when it closes; true when the player left for the shop.</summary>
    public event Action<bool>? onClose;

    protected override void Shutdown()
    {
        Utils.Fire(onClose, false);
        base.Shutdown();
    }

    public static RevengeRequestPopupControl? Open(Data data)
    {
        var template = Game.UI?.inGameRefs?.revengeRequestPopupControl as RevengeRequestPopupControl;
        if (template == null || Game.UI == null)
            return null;
        var popup = Clone(template, usePool: false);
        popup.data = data;
        Game.UI.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, false);
        return popup;
    }
}
