namespace Vornel.Client.Net;

/// <summary>An event the match socket fills in place from the record of a frame it received, so that one event
/// serves every frame of the battle's steady stream.</summary>
public interface IFrameRecordEvent
{
    /// <summary>Makes this event the record whose Base64 payload is the given stretch of a received frame's text.</summary>
    void Receive(ReadOnlyMemory<char> payload);
}
