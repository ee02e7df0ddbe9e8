// The engine and the game keep single instances in statics, so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
