namespace Vornel.Tests;

public static class Disposal
{
    /// <summary>
    /// Runs the set-up of something just made that holds process-wide state (an engine host, a harness, a world) and
    /// answers what the set-up answers. When the set-up throws, the thing is disposed before the failure goes on: a
    /// factory that fails must not leave its host running for the tests after it.
    /// </summary>
    public static TResult SetUpOrDispose<T, TResult>(this T owner, Func<T, TResult> setUp) where T : System.IDisposable
    {
        try
        {
            return setUp(owner);
        }
        catch (Exception failure)
        {
            try
            {
                owner.Dispose();
            }
            catch (Exception cleanup)
            {
                throw new AggregateException(failure, cleanup);
            }
            throw;
        }
    }
}
