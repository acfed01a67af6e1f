// Each test's hosts, log captures and scene registries belong to the test's own flow of control,
// so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
