namespace Vornel.Engine.Core;

/// <summary>
/// Facts about how this build was made. The debug-build flag is a build switch of its own, independent of the
/// compiler's Debug and Release configurations: <c>dotnet build -p:VornelDebugBuild=true</c> turns it on; every
/// other build, the one the README runs among them, has it off.
/// </summary>
public static class BuildInfo
{
#if VORNEL_DEBUG_BUILD
    private const bool COMPILED_DEBUG_BUILD = true;
#else
    private const bool COMPILED_DEBUG_BUILD = false;
#endif

    private static bool? _override;

    /// <summary>Whether this is a debug build (developer features may open without a stored choice).</summary>
    public static bool IsDebugBuild => _override ?? COMPILED_DEBUG_BUILD;

    /// <summary>Makes the flag read as <paramref name="value"/> until the returned scope is disposed (tests).</summary>
    public static IDisposable OverrideDebugBuild(bool value)
    {
        var previous = _override;
        _override = value;
        return new Restore(() => _override = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }
}
