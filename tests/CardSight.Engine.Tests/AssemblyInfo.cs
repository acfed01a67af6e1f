// The engine has one current host (the static facades read it), so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
