using Vornel.Engine;

namespace Vornel;

// Stubs of the battle camera's input and pan states, to their contract (the battle map's step builds them).

/// <summary>The first state of a battle camera's pan machine; here it holds the camera still.</summary>
public class CameraPanIdleState : State
{
    private readonly BaseWorldCamera _camera;

    public CameraPanIdleState(BaseWorldCamera camera) => _camera = camera;

    public BaseWorldCamera camera => _camera;
}

/// <summary>The camera object's touch and mouse input component, read by the pan states.</summary>
public class InputManager : Component
{
}
