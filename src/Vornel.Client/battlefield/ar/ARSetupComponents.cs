using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>A scene's AR start: a large "Start AR Session" button until pressed, which then wakes the AR set-up.</summary>
public class StartARSession : Component, IImmediateGui
{
    public const string LABEL = "Start AR Session";

    public SceneObject? ARSetupControl;
    public bool initialized;

    protected override void Start() => initialized = false;

    public void OnImmediateGui(ImmediateGui gui)
    {
        if (initialized)
            return;
        int w = Screen.Width, h = Screen.Height;
        if (gui.Button(new Rect(w / 4, h / 4, w / 2, h / 2), LABEL))
        {
            ARSetupControl?.SetActive(true);
            initialized = true;
        }
    }
}

/// <summary>Holds a copy of a set of sync points; later changes to the caller's array do not reach it.</summary>
public class SyncPointsHolder : Component
{
    public Vector3[] syncPoints { get; private set; } = [];

    public void SetSyncPoints(Vector3[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var copy = new Vector3[input.Length];
        Array.Copy(input, copy, input.Length);
        syncPoints = copy;
    }
}
