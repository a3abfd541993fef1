// The engine and the game keep process-wide values (the running engine, touch flags, singletons),
// so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
