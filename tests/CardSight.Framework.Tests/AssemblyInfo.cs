// The first context is process-wide by name (views without a context view above them find it), so
// the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
