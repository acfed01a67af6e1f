// The drawing library keeps one window per process: every test of this assembly runs alone.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
