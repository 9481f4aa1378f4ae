namespace Vornel.Sim;

/// <summary>
/// The units of one card play of two or more. Only the hooks the entities call are here; members,
/// leaders and shared targets arrive with the card plays, which are the only thing that makes squads.
/// </summary>
public partial class Squad
{
    public void RemoveMember(Entity e)
    {
        if (e.squad == this)
        {
            e.squad = null;
        }
    }

    public bool IsCapturing => false;
}
