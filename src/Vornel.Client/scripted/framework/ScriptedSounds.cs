using Vornel.Engine.Audio;

namespace Vornel.Client.Scripted;

/// <summary>The campaign's sound cues, shaped while their recordings do not exist.</summary>
public static class ScriptedSounds
{
    public static void Register()
    {
        PlaceholderSound.SetShape("earthquake", PlaceholderSound.Shape.Rumble);
        PlaceholderSound.SetShape("explosion", PlaceholderSound.Shape.Burst);
        PlaceholderSound.SetShape("guiMisisonSuccess", PlaceholderSound.Shape.Chime);
    }
}
