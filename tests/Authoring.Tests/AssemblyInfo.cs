// The engine keeps per-session static state (time, pointer, the current scene), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
