// The engine world is process-wide state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Hexfield.Engine.Tests;

[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;
