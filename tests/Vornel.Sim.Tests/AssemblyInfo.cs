// The simulation's pools and scratch belong to the thread, and tests count what one thread holds and allocates:
// run the tests one after another (the threaded tests make their own threads).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
