// The framework keeps class-wide state for the whole run (as the game does), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
