// The checks here start new sessions, which reset every static of the game, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
