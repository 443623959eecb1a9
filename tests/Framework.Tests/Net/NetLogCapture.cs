using ioframework.Tests.EventLoop;

namespace ioframework.Tests.Net;

/// <summary>Tests that capture the process-wide <see cref="Logger.Ins"/> or count process-wide resources run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloCollection
{
    public const string Name = "net, run alone";
}

/// <summary>Installs a <see cref="CapturingLog"/> as <see cref="Logger.Ins"/> until disposed.</summary>
public sealed class NetLogCapture : IDisposable
{
    private readonly LogCapture _capture = new();

    public IReadOnlyList<(string Level, string Text)> Lines => _capture.Log.Lines;

    public int CountOf(string level, string text) => Lines.Count(l => l.Level == level && l.Text == text);

    public void Dispose() => _capture.Dispose();
}
