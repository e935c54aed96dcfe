// The engine world is process-wide state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
