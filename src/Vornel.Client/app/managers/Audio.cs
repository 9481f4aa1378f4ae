using Vornel.Engine.Objects;

namespace Vornel.Client.App;

/// <summary>The component on the sounds scene's root object "Audio"; initialised once the scene is loaded.</summary>
public class Audio : Component
{
    public const string ObjectName = "Audio";

    public int initializations;

    public void Initialize() => initializations++;
}

/// <summary>Keeps the audio listener on the battlefield camera, so battle sounds are heard from it.</summary>
public class CustomAudioListener : Component
{
    protected override void Update()
    {
        var camera = Game.World?.camera;
        if (camera == null || camera.IsDestroyed)
            return;
        var position = camera.Transform.Position;
        if (Transform.Position != position)
            Transform.Position = position;
    }
}
