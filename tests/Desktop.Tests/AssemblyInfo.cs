// The engine keeps per-session static state (time, pointer, the current scene), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Counts the window tests that ran, for the line the run ends with.
[assembly: CoinTower.Desktop.Tests.WindowTestCounter]
