// Each test starts the executable; running them side by side would only compete for the machine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
