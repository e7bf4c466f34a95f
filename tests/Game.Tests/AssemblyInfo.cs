// One engine host runs at a time (the facades read a static current host), so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
