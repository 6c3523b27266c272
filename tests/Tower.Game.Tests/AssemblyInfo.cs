// The game keeps global instances (X.Instance), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
