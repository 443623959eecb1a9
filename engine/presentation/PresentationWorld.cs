using System.Runtime.CompilerServices;
using PivraEngine.UI;

namespace PivraEngine;

/// <summary>
/// What one engine host draws, hears and simulates: the enabled cameras, renderers, canvases,
/// colliders, particle systems and audio sources, registered by the components themselves. It joins
/// the host's frame: physics after each fixed step (once there is a body or collider), UI layout
/// and meshes (and, with a window, drawing) in the drawing phase.
/// </summary>
internal sealed class PresentationWorld
{
    private static readonly ConditionalWeakTable<EngineHost, PresentationWorld> _byHost = new();

    public readonly EngineHost Host;
    public readonly List<Camera> Cameras = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<Canvas> Canvases = new();
    public readonly List<ParticleSystem> ParticleSystems = new();
    public readonly List<AudioSource> AudioSources = new();
    public readonly Physics2DWorld Physics2D;
    public readonly Physics3DWorld Physics3D;

    /// <summary>Set while a window draws this host.</summary>
    public SceneRenderer? Renderer;

    /// <summary>Set by the window: draws the laid-out frame and shows it.</summary>
    public Action? Present;

    private PresentationWorld(EngineHost host)
    {
        Host = host;
        Physics2D = new Physics2DWorld();
        Physics3D = new Physics3DWorld();
        host.Drawing += Draw;
    }

    private bool _physicsJoined;

    /// <summary>Joins the fixed step once the first body or collider appears.</summary>
    public void JoinPhysics()
    {
        if (_physicsJoined) return;
        _physicsJoined = true;
        Host.FixedStepped += () =>
        {
            Physics2D.Step(Time.fixedDeltaTime);
            Physics3D.Step(Time.fixedDeltaTime);
        };
    }

    public static PresentationWorld Of(EngineHost host) => _byHost.GetValue(host, h => new PresentationWorld(h));

    public static PresentationWorld Current => Of(EngineHost.Current);

    private readonly EventSystems.MissingEventSystemNotice _missingEventSystem = new();

    private void Draw()
    {
        _missingEventSystem.Check(this);
        CanvasUpdate.Run(this);
        Present?.Invoke();
    }

    public static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
