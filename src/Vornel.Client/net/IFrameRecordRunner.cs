namespace Vornel.Client.Net;

/// <summary>The battle the match socket's tick records go to: the socket hands it each one it dispatches, decoded in
/// place or read from a message, to be applied in place of the event's own <see cref="ServerEvent.Execute"/>.</summary>
public interface IFrameRecordRunner
{
    /// <summary>Applies the record to the battle, then tells the record's listeners.</summary>
    void Run(ServerEvent record);
}
