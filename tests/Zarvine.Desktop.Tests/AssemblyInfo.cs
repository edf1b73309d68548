// Runs build whole game engines, whose static state is shared: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
