// The commands run the engine, which keeps per-session static state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
