namespace Vornel;

/// <summary>What a tutorial is started with.</summary>
public class TutorialContext
{
    /// <summary>The tutorial's key ("tuto01", "pack", ...).</summary>
    public string? uid;
}
