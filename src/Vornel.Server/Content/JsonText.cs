using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vornel.Server.Content;

/// <summary>
/// A node's JSON text as <see cref="JsonNode.ToJsonString"/> writes it, made with a writer each thread keeps, so
/// that a reply costs its bytes alone and an unchanged profile costs nothing: the hub writes a profile's text after
/// every request to see whether it changed.
/// </summary>
public static class JsonText
{
    // A thread's writer is kept unless one node grew it past this; then it goes, so no thread holds a large buffer.
    private const int KeptCapacity = 1 << 20;

    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    /// <summary>The node's text in UTF-8.</summary>
    public static byte[] Utf8(JsonNode node) => Write(node, static span => span.ToArray());

    /// <summary>The node's text, or null when it is <paramref name="text"/> already.</summary>
    public static string? IfChanged(JsonNode node, string? text) =>
        Write(node, span => text != null && Same(span, text) ? null : Encoding.UTF8.GetString(span));

    private delegate T Reader<out T>(ReadOnlySpan<byte> utf8);

    private static T Write<T>(JsonNode node, Reader<T> read)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(4096);
        var writer = _writer ??= new Utf8JsonWriter(buffer);
        try
        {
            node.WriteTo(writer);
            writer.Flush();
            return read(buffer.WrittenSpan);
        }
        finally
        {
            if (buffer.Capacity > KeptCapacity)
            {
                _buffer = null;
                _writer = null;
            }
            else
            {
                buffer.ResetWrittenCount();
                writer.Reset(buffer);
            }
        }
    }

    /// <summary>Whether the UTF-8 text is the string, compared a piece at a time without making a string.</summary>
    private static bool Same(ReadOnlySpan<byte> utf8, string text)
    {
        Span<char> piece = stackalloc char[512];
        var at = 0;
        while (!utf8.IsEmpty)
        {
            var status = System.Text.Unicode.Utf8.ToUtf16(utf8, piece, out var read, out var written, replaceInvalidSequences: false);
            if (status is OperationStatus.InvalidData || (status is OperationStatus.NeedMoreData && read == 0) ||
                at + written > text.Length || !piece[..written].SequenceEqual(text.AsSpan(at, written)))
                return false;
            at += written;
            utf8 = utf8[read..];
        }
        return at == text.Length;
    }
}
