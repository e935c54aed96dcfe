// Window tests share one virtual display: they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
