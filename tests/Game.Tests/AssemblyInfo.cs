// Only one engine host runs at a time, so test classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
