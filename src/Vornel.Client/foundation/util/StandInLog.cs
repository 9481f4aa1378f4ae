namespace Vornel.Client.Foundation;

/// <summary>
/// What the stand-ins of other subsystems were asked to do, in order, for the tests of the root object's creation
/// and shut-down orders; goes with the stand-ins when their owners' classes land.
/// </summary>
internal static class StandInLog
{
    internal static Action<string>? record;

    internal static void Record(string what) => record?.Invoke(what);
}
