// The game keeps static state (instances, run flags) that every engine resets: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
