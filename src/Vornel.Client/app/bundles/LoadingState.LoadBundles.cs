namespace Vornel;

public partial class LoadingState
{
    /// <summary>Stand-in until the bundle downloads land: the bundles step passes straight on.</summary>
    [LoadingState(Weight = 5)]
    public class LoadBundles : LoadSubState
    {
        protected override IEnumerable<Result> UpdateCoroutine()
        {
            yield return Result.TransitionTo(new LoadSounds());
        }
    }
}
