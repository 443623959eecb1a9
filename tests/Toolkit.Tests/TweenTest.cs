using PivraEngine;
using PivraTween;

// The engine's facades and the tween manager read one current host, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace PivraToolkit.Tests;

/// <summary>A fresh headless engine host and tween manager per test; time moves only by <see cref="Step"/>.</summary>
public abstract class TweenTest : IDisposable
{
    /// <summary>A frame length that adds up exactly in binary (1/64 s).</summary>
    protected const float Frame = 1f / 64f;

    protected TweenTest()
    {
        DataRoot = Path.Combine(Path.GetTempPath(), "pivra-toolkit-tests", Guid.NewGuid().ToString("N"));
        Host = new EngineHost(new EngineOptions { PersistentDataPath = DataRoot, LogToStandardOutput = false });
        Application.logMessageReceivedThreaded += OnLog;
    }

    protected EngineHost Host { get; }

    protected string DataRoot { get; }

    protected TweenManager Tweens => TweenManager.Current;

    protected List<(string Text, LogType Type)> Messages { get; } = new();

    private void OnLog(string text, string stack, LogType type)
    {
        lock (Messages) Messages.Add((text, type));
    }

    /// <summary>Runs frames of <see cref="Frame"/> until <paramref name="seconds"/> have passed.</summary>
    protected void Run(float seconds)
    {
        for (var n = (int)Math.Round(seconds / Frame); n > 0; n--) Host.Step(Frame);
    }

    protected void Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++) Host.Step(delta);
    }

    protected static Transform NewObject(string name = "object", Vector3 position = default)
    {
        var t = new GameObject(name).transform;
        t.localPosition = position;
        return t;
    }

    public virtual void Dispose()
    {
        Application.logMessageReceivedThreaded -= OnLog;
        TweenManager.Reset();
        Host.Dispose();
        try { Directory.Delete(DataRoot, true); }
        catch (DirectoryNotFoundException) { }
    }
}
