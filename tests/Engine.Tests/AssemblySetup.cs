// The engine keeps one active world per process, so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
