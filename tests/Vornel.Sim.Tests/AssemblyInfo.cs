// The simulation's scratch objects, memo and pools are process-wide: run the tests one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
