/*
 * Holds the 2D physics components, the contact data handed to handlers and the point and ray
 * queries. Bodies and colliders add themselves to the world's Physics2D lists when enabled and
 * leave them when disabled, so the queries look only at registered colliders. Each shape answers
 * OverlapPoint and worldBounds from its transform; the static Physics2D class builds its queries
 * on those two and filters through Accepts. Raycast has no exact shape intersection: it samples
 * OverlapPoint along the ray.
 */
namespace PivraEngine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

/// <summary>Moves its object by velocity (and gravity when dynamic) in the fixed step; colliders on it
/// and below it belong to it.</summary>
public sealed class Rigidbody2D : MonoBehaviour
{
    [SerializeField] private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    public RigidbodyType2D bodyType { get => _bodyType; set => _bodyType = value; }
    /// <summary>
    /// Setting false gives a dynamic body, even if it was static before.
    /// </summary>
    public bool isKinematic { get => bodyType == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }
    public Vector2 velocity { get; set; }
    public float angularVelocity { get; set; }
    [SerializeField] private float _gravityScale = 1f;
    public float gravityScale { get => _gravityScale; set => _gravityScale = value; }
    [SerializeField] private float _mass = 1f;
    public float mass { get => _mass; set => _mass = value; }
    [SerializeField] private bool _simulated = true;
    public bool simulated { get => _simulated; set => _simulated = value; }
    /// <summary>
    /// Writes x and y only; the object keeps its z.
    /// </summary>
    public Vector2 position { get => transform.position; set => transform.position = new Vector3(value.x, value.y, transform.position.z); }

    public void MovePosition(Vector2 target) => position = target;

    /// <summary>
    /// Adds one fixed step's worth of acceleration: force 10 on mass 2 with a step of 0.02 adds 0.1
    /// to the velocity. Bodies that aren't dynamic, or have no positive mass, ignore it.
    /// </summary>
    public void AddForce(Vector2 force) { if (bodyType == RigidbodyType2D.Dynamic && mass > 0f) velocity += force / mass * Time.fixedDeltaTime; }

    protected internal override void OnEnable()
    {
        var world = PresentationWorld.Of(Host);
        world.JoinPhysics();
        world.Physics2D.Bodies.Add(this);
    }

    protected internal override void OnDisable() => PresentationWorld.Of(Host).Physics2D.Bodies.Remove(this);
}

/// <summary>A 2D shape for contacts and pointer hits; a trigger reports overlaps without pushing.</summary>
public abstract class Collider2D : MonoBehaviour
{
    [SerializeField] private bool _isTrigger;
    public bool isTrigger { get => _isTrigger; set => _isTrigger = value; }
    [SerializeField] private Vector2 _offset;
    public Vector2 offset { get => _offset; set => _offset = value; }

    /// <summary>
    /// Takes the one body the search returns. If that is disabled or not simulated the answer is
    /// null, and no body further up is tried.
    /// </summary>
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>() is { isActiveAndEnabled: true, simulated: true } rb ? rb : null;

    protected internal override void OnEnable()
    {
        var world = PresentationWorld.Of(Host);
        world.JoinPhysics();
        world.Physics2D.Colliders.Add(this);
    }

    protected internal override void OnDisable() => PresentationWorld.Of(Host).Physics2D.Colliders.Remove(this);

    /// <summary>Whether the world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>The world-space box around the shape.</summary>
    public abstract Rect worldBounds { get; }

    /// <summary>
    /// The offset is in local space, so it turns and scales with the object.
    /// </summary>
    internal Vector2 WorldCenter => transform.TransformPoint(offset);
}

public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 _size = Vector2.one;
    public Vector2 size { get => _size; set => _size = value; }

    /// <summary>The corners in world space, counter-clockwise from the bottom left.</summary>
    internal void Corners(Span<Vector2> corners)
    {
        // The caller's span must have room for four corners.
        var h = size * 0.5f;
        corners[0] = transform.TransformPoint(new Vector3(offset.x - h.x, offset.y - h.y));
        corners[1] = transform.TransformPoint(new Vector3(offset.x + h.x, offset.y - h.y));
        corners[2] = transform.TransformPoint(new Vector3(offset.x + h.x, offset.y + h.y));
        corners[3] = transform.TransformPoint(new Vector3(offset.x - h.x, offset.y + h.y));
    }

    public override bool OverlapPoint(Vector2 point)
    {
        // Testing in local space handles rotation and scale without the corners. Edges count as
        // inside: size 2 with offset 1 accepts local x from 0 to 2.
        var local = (Vector2)transform.InverseTransformPoint(point) - offset;
        return MathF.Abs(local.x) <= size.x * 0.5f && MathF.Abs(local.y) <= size.y * 0.5f;
    }

    public override Rect worldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            // A turned box needs the extremes of all four corners: a unit square at 45 degrees
            // gives bounds about 1.41 wide.
            Corners(c);
            return Rect.MinMaxRect(Math.Min(Math.Min(c[0].x, c[1].x), Math.Min(c[2].x, c[3].x)), Math.Min(Math.Min(c[0].y, c[1].y), Math.Min(c[2].y, c[3].y)),
                Math.Max(Math.Max(c[0].x, c[1].x), Math.Max(c[2].x, c[3].x)), Math.Max(Math.Max(c[0].y, c[1].y), Math.Max(c[2].y, c[3].y)));
        }
    }
}

public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float _radius = 0.5f;
    public float radius { get => _radius; set => _radius = value; }

    /// <summary>The radius in world units (the larger of the object's x and y scales).</summary>
    internal float WorldRadius
    {
        // The shape stays a circle under uneven scale: radius 0.5 at scale (2, -3) gives 1.5.
        get { var s = transform.lossyScale; return radius * Math.Max(MathF.Abs(s.x), MathF.Abs(s.y)); }
    }

    /// <summary>
    /// Compares squares to avoid a root; the rim counts as inside.
    /// </summary>
    public override bool OverlapPoint(Vector2 point) => (point - WorldCenter).sqrMagnitude <= WorldRadius * WorldRadius;

    public override Rect worldBounds
    {
        get { var c = WorldCenter; var r = WorldRadius; return new Rect(c.x - r, c.y - r, 2 * r, 2 * r); }
    }
}

public struct ContactPoint2D
{
    public Vector2 point { get; internal set; }
    public Vector2 normal { get; internal set; }
    public float separation { get; internal set; }
}

/// <summary>What a solid 2D contact handler receives: the other side of the contact.</summary>
public sealed class Collision2D
{
    /// <summary>
    /// Has no usable default: whoever creates the collision must set it before gameObject is read,
    /// which falls back to it when there is no body.
    /// </summary>
    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody { get; internal set; }
    public Rigidbody2D? otherRigidbody { get; internal set; }
    public Vector2 relativeVelocity { get; internal set; }
    public ContactPoint2D[] contacts { get; internal set; } = Array.Empty<ContactPoint2D>();
    /// <summary>
    /// Prefers the body's object, so a collider on a child reports the object that carries the
    /// body.
    /// </summary>
    public GameObject gameObject => rigidbody?.gameObject ?? collider.gameObject;
    public Transform transform => gameObject.transform;
    public bool enabled => true;
}

public struct RaycastHit2D
{
    public Collider2D? collider { get; internal set; }
    public Vector2 point { get; internal set; }
    public float distance { get; internal set; }
    public Transform? transform => collider?.transform;
    /// <summary>
    /// Lets a hit be tested directly in an if; a default value means that nothing was hit.
    /// </summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>Queries over the current host's 2D colliders.</summary>
public static class Physics2D
{
    /// <summary>
    /// Shared static state, also read by ParticleSystem for its particles.
    /// </summary>
    public static Vector2 gravity { get; set; } = new(0f, -9.81f);
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Returns the first match in the order of the collection, which says nothing about what is
    /// drawn on top.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        foreach (var c in PresentationWorld.Current.Physics2D.Colliders)
            if (Accepts(c, layerMask) && c.OverlapPoint(point)) return c;
        return null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = -1) =>
        PresentationWorld.Current.Physics2D.Colliders.Where(c => Accepts(c, layerMask) && c.OverlapPoint(point)).ToArray();

    /// <summary>The first collider a ray from <paramref name="origin"/> meets (marched in small steps).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1)
    {
        // Normalised so that t below measures world units; a zero direction has no ray to follow
        // and returns a miss.
        var dir = direction.normalized;
        if (dir == Vector2.zero) return default;
        var colliders = PresentationWorld.Current.Physics2D.Colliders.Where(c => Accepts(c, layerMask)).ToArray();
        var best = default(RaycastHit2D);
        var bestDistance = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            var b = c.worldBounds;
            // Beyond the distance to the centre plus the full diagonal the ray can't touch the
            // bounds, so even an infinite distance ends the loop.
            var far = Math.Min(distance, Vector2.Distance(origin, b.center) + b.size.magnitude);
            // A 1 by 2 box is sampled every 0.03125 units. The floor keeps a shape with no width
            // from giving a zero step and an endless loop.
            var step = Math.Max(1e-3f, Math.Min(b.width, b.height) / 32f);
            // Stops once a nearer hit is known, so on equal distances the earlier collider stays.
            // A ray that starts inside a shape hits at distance 0.
            for (var t = 0f; t <= far && t < bestDistance; t += step)
            {
                var p = origin + dir * t;
                if (!c.OverlapPoint(p)) continue;
                bestDistance = t;
                best = new RaycastHit2D { collider = c, point = p, distance = t };
                break;
            }
        }
        return best;
    }

    /// <summary>
    /// The layer number picks a bit of the mask: layer 3 is accepted when the bit worth 8 is set.
    /// </summary>
    private static bool Accepts(Collider2D c, int layerMask) =>
        c.isActiveAndEnabled && (layerMask & (1 << c.gameObject.layer)) != 0 && (queriesHitTriggers || !c.isTrigger);
}
