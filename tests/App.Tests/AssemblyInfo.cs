// The engine keeps one runtime per process, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
