namespace Pivra.EndToEnd.Tests;

/// <summary>The tests on an engine host, the launcher and the pump (all process-wide) run in this
/// collection, one at a time and alone; the rest run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostCollection
{
    public const string Name = "engine host, launcher and pump";
}
