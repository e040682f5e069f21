// The ad controller keeps its one instance class-wide, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
