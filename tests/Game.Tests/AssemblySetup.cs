// The engine keeps one active world per process and the game keeps static tables, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
