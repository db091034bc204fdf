// Scenes share static state (game services, the controller's slot, the log), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
