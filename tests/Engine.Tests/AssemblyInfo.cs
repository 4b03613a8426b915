// The engine keeps one world per process (time, scenes, singletons), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
