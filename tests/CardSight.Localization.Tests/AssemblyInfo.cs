// The engine log is one process-wide sink; tests that assert on it must not see each other's lines.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
