// Window tests share one virtual display: they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Each starts the real program: a quick `--filter "Category!=Slow"` run leaves them out.
[assembly: AssemblyTrait("Category", "Slow")]
