// Only one engine host can run at a time, and the event registries are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
