// The engine keeps one current runtime per process (like the app it hosts), so tests that start a host run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
