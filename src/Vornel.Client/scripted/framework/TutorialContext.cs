namespace Vornel.Client.Scripted;

/// <summary>What a tutorial is started with.</summary>
public class TutorialContext
{
    /// <summary>The tutorial's key ("tuto01", "pack", ...).</summary>
    public string? uid;
}

/// <summary>A battle tutorial's context: its offline play state, and the info boxes once fetched.</summary>
public class BattleTutorialContext : TutorialContext
{
    public TutorialInfoControl? infoBox;
    public TutorialZoomInfoControl? zoomInfoBox;
    public ILocalPlayState? localPlayState;

    public void Dispose()
    {
        uid = null;
        localPlayState = null;
    }
}
