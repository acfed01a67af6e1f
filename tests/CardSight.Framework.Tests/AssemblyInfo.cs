// The engine has one current host per process, and the first context is process-wide too.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
