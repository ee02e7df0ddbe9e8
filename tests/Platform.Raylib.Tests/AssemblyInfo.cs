// The window tests share one real window (one GL context on one display), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
