// One window at a time: software rendering of a second one would slow the first and skew its input timing.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
