// The activity controller is reached through one class-wide instance; tests must not share it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
