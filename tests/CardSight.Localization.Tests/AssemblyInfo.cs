// A log capture hears only the test that made it, and each host has its own localizer, so test
// classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
