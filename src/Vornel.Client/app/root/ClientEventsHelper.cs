namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The in-app event bus the game holds: the screens' and the lower folders' events, and the selection of a
/// battlefield entity, which the hud raises and the play sequence hears; no folder below this one names both.
/// </summary>
public class ClientEventsHelper : ScreenEvents
{
    public Action<WorldEntity, bool>? selectEntity;
}
