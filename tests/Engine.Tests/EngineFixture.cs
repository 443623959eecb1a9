// The engine's facades read one current host, so the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace PivraEngine.Tests;

/// <summary>A fresh headless engine host in a temporary folder, per test.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    static EngineTest() => ComponentTypes.RegisterAssembly(typeof(EngineTest).Assembly);

    private readonly TempHost _temp = new(version: "2.3.4");

    /// <summary>The test's folder: the host's data root is "data" below it.</summary>
    protected string DataRoot => _temp.Root;

    protected EngineHost Host => _temp.Host;

    protected EngineLogCapture Log => _temp.Log;

    /// <summary>A new host on the same folders, as after a restart.</summary>
    protected EngineHost NewHost() => _temp.Restart();

    protected void Step(int frames = 1, float delta = Frame) => _temp.Step(frames, delta);

    public virtual void Dispose() => _temp.Dispose();
}
