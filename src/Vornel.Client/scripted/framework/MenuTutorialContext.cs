namespace Vornel.Client.Scripted;

using Vornel.Client.Ui.Hub;

/// <summary>What a menu tutorial is started with: its key and the hub window it guides the player through.</summary>
public class MenuTutorialContext : TutorialContext
{
    public HubControl? hubControl;

    public void Dispose() => uid = null;
}
