namespace Vornel.Engine;

using Vornel.Engine.Core;

/// <summary>A backend that can read the system clipboard.</summary>
public interface IClipboardSource
{
    /// <summary>The clipboard's text; null or empty when it holds none.</summary>
    string? GetClipboardText();
}

/// <summary>The system clipboard, read through the running backend; empty when there is none.</summary>
public static class Clipboard
{
    public static string GetText()
    {
        if (EngineHost.Current?.Backend is not IClipboardSource source)
            return "";
        try
        {
            return source.GetClipboardText() ?? "";
        }
        catch (Exception e)
        {
            // Some desktops refuse to hand the clipboard over; a paste then simply inserts nothing.
            EngineLog.Log(LogType.Warning, $"Could not read the clipboard: {e.Message}");
            return "";
        }
    }
}
