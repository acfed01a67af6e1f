// One window per process and one current engine host: every test of this assembly runs alone.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
