/*
 * Closes the searching popup handed to the constructor, if any, then passes straight on to
 * CheckBoxToOpenState; no battle is started here.
 */
namespace Vornel;

/// <summary>Stub until the match runtime lands: the online play state, which takes over the searching popup.</summary>
public class ServerPlayState : PassingState
{
    public readonly bool isResume;
    public readonly string[]? faction;
    public SearchingPopupControl? mmControl;
    public readonly MatchmakingType matchType;

    public ServerPlayState(bool isResume, string[]? faction, SearchingPopupControl? mmControl, MatchmakingType matchType)
    {
        Name = "ServerPlayState";
        this.isResume = isResume;
        this.faction = faction;
        this.mmControl = mmControl;
        this.matchType = matchType;
    }

    protected override Result Next()
    {
        // The window is removed by its layer; mmControl only tells whether there is one, so null
        // leaves the layer alone.
        if (mmControl != null)
            Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
        // Dropped so that a repeated call cannot remove another window from that layer.
        mmControl = null;
        return Result.TransitionTo(new CheckBoxToOpenState());
    }
}
