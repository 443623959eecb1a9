namespace ioframework.Tests.Net;

/// <summary>Tests that capture the process-wide <see cref="Logger.Ins"/> or count process-wide resources run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloCollection
{
    public const string Name = "net, run alone";
}
