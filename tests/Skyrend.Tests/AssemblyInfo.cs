// The runtime keeps one engine per process (like the game itself), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
