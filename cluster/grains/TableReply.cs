namespace Pivra.Cluster.Grains;

/// <summary>A table grain's answer: an error number and its message, or the Reply message's bytes.</summary>
[GenerateSerializer, Immutable]
public sealed record TableReply([property: Id(0)] int Error, [property: Id(1)] string Message, [property: Id(2)] byte[]? Reply);
