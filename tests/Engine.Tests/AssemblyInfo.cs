// One engine host exists at a time (a static current host), so test classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
