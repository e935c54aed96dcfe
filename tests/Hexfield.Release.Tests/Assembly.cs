// Without HEXFIELD_DIST these tests make a whole release first: a quick `--filter "Category!=Slow"` run leaves them out.
[assembly: AssemblyTrait("Category", "Slow")]
