using Vornel.Engine.Objects;

namespace Vornel.Client.Devtools;

/// <summary>Stand-in: the in-game developer console, found by its object's name.</summary>
public class DeveloperConsole : Component
{
    public const string ObjectName = "DeveloperConsole";
}
