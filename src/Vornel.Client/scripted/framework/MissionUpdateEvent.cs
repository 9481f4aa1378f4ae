namespace Vornel.Client.Scripted;

using Vornel.Client.Data;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;

/// <summary>The server's answer to a mission result: the player's three flags of that mission.</summary>
public class MissionUpdateEvent : ServerEvent<Protocol.MissionUpdateEvent>
{
    public Dictionary<string, object?>? _src;
    public string? uid;
    public bool easy;
    public bool medium;
    public bool hard;

    protected override void Read(Protocol.MissionUpdateEvent e)
    {
        _src = WireFields.Of(e);
        uid = e.Uid;
        easy = e.P ?? false;
        medium = e.S ?? false;
        hard = e.T ?? false;
    }

    /// <summary>Updates the player's record of the mission (a new one when there is none), then the listeners.</summary>
    public override void Execute()
    {
        // A server event belongs to no screen: the root's player, which follows the game's.
        if (ScreenContext.Root.Player.User is { } user)
        {
            Mission? found = null;
            foreach (var mission in user.missions)
            {
                if (mission.uid == uid)
                {
                    found = mission;
                    break;
                }
            }
            if (found != null)
            {
                found.easy.Value = easy;
                found.medium.Value = medium;
                found.hard.Value = hard;
            }
            else
            {
                user.missions.Add(new Mission(_src));
            }
        }
        base.Execute();
    }
}
