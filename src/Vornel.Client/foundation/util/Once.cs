namespace Vornel.Client.Foundation;

/// <summary>Lets exactly one caller through, whichever thread asks first; for registrations made once per process.</summary>
public sealed class Once
{
    private int _taken;

    /// <summary>True for the first caller only.</summary>
    public bool First() => Interlocked.Exchange(ref _taken, 1) == 0;
}
