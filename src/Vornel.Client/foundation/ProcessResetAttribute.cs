namespace Vornel.Client.Foundation;

/// <summary>
/// Marks a <c>static void</c> method that puts its class's process-wide values back as they are at process start;
/// it sits beside those values, and the client's root finds it.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ProcessResetAttribute : Attribute
{
}
