namespace PivraEngine;

/// <summary>How a 2D body moves: Dynamic (by its velocity, under gravity, pushed by solid contacts), Kinematic (by its
/// velocity only, never pushed) or Static (not at all).</summary>
public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

/// <summary>Moves its object by velocity (and gravity when dynamic) in the fixed step; colliders on it
/// and below it belong to it.</summary>
public sealed class Rigidbody2D : MonoBehaviour
{
    [SerializeField] private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    /// <summary>How the body moves (Dynamic unless set).</summary>
    public RigidbodyType2D bodyType { get => _bodyType; set => _bodyType = value; }
    /// <summary>Whether <see cref="bodyType"/> is Kinematic; setting false makes it Dynamic (also from
    /// Static).</summary>
    public bool isKinematic { get => bodyType == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }
    /// <summary>Its speed in world units per second, applied in each fixed step (Static bodies do not move).</summary>
    public Vector2 velocity { get; set; }
    /// <summary>Its turning speed in degrees per second about z, counter-clockwise, applied in each fixed
    /// step.</summary>
    public float angularVelocity { get; set; }
    [SerializeField] private float _gravityScale = 1f;
    /// <summary>The share of <see cref="Physics2D.gravity"/> a Dynamic body falls with (1 unless set; 0
    /// floats).</summary>
    public float gravityScale { get => _gravityScale; set => _gravityScale = value; }
    [SerializeField] private float _mass = 1f;
    /// <summary>Its mass (1 unless set); <see cref="AddForce"/> divides by it, and a mass of 0 or less makes AddForce
    /// do nothing.</summary>
    public float mass { get => _mass; set => _mass = value; }
    [SerializeField] private bool _simulated = true;
    /// <summary>Whether the body takes part in the simulation (true unless set); while false it does not move and its
    /// colliders count as having no body (a contact needs a body on at least one side).</summary>
    public bool simulated { get => _simulated; set => _simulated = value; }
    /// <summary>Its object's world position in x and y; setting it moves the object there at once, keeping its
    /// z.</summary>
    public Vector2 position { get => transform.position; set => transform.position = new Vector3(value.x, value.y, transform.position.z); }

    /// <summary>Moves the object to the world point <paramref name="target"/> at once (there is no interpolation to the
    /// next fixed step).</summary>
    public void MovePosition(Vector2 target) => position = target;

    /// <summary>Changes a Dynamic body's velocity by force / mass × the fixed step's length, as one step's push;
    /// Kinematic and Static bodies ignore it.</summary>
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
    /// <summary>Whether the shape is a trigger: it reports OnTriggerEnter2D/Stay2D/Exit2D overlaps and pushes nothing;
    /// otherwise its contacts are solid and report OnCollision…2D.</summary>
    public bool isTrigger { get => _isTrigger; set => _isTrigger = value; }
    [SerializeField] private Vector2 _offset;
    /// <summary>The shape's centre in its object's local space ((0, 0) unless set).</summary>
    public Vector2 offset { get => _offset; set => _offset = value; }

    /// <summary>The nearest enabled and simulated Rigidbody2D on its object or a parent, which it belongs to; nil when
    /// none.</summary>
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

/// <summary>A 2D box for contacts and pointer hits, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 _size = Vector2.one;
    /// <summary>The box's width and height in its object's local units ((1, 1) unless set).</summary>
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

/// <summary>A 2D circle for contacts and pointer hits, scaled by the larger of its object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float _radius = 0.5f;
    /// <summary>The circle's radius in its object's local units (0.5 unless set).</summary>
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

/// <summary>Where two 2D shapes touch in a solid contact.</summary>
public struct ContactPoint2D
{
    /// <summary>The contact point in world space.</summary>
    public Vector2 point { get; internal set; }
    /// <summary>The contact's direction, a unit vector along which the two shapes are pushed apart; opposite for the
    /// two sides of one contact.</summary>
    public Vector2 normal { get; internal set; }
    /// <summary>How far apart the shapes are along the normal: negative while they overlap (minus the depth of
    /// overlap), in world units.</summary>
    public float separation { get; internal set; }
}

/// <summary>What a solid 2D contact handler receives: the other side of the contact.</summary>
public sealed class Collision2D
{
    /// <summary>The other side's collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>This side's own collider (the one on the object whose handler runs).</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    /// <summary>The other side's body; nil when it has none.</summary>
    public Rigidbody2D? rigidbody { get; internal set; }
    /// <summary>This side's own body; nil when it has none.</summary>
    public Rigidbody2D? otherRigidbody { get; internal set; }
    /// <summary>The other side's velocity minus this side's, in world units per second.</summary>
    public Vector2 relativeVelocity { get; internal set; }
    /// <summary>The contact points; one here.</summary>
    public ContactPoint2D[] contacts { get; internal set; } = Array.Empty<ContactPoint2D>();
    /// <summary>The other side's object: the one with its body, or with its collider when it has none.</summary>
    public GameObject gameObject => rigidbody?.gameObject ?? collider.gameObject;
    /// <summary>The other side's object's Transform.</summary>
    public Transform transform => gameObject.transform;
    /// <summary>Always true: every contact reported is active.</summary>
    public bool enabled => true;
}

/// <summary>What a 2D ray or point query hit; converts to false (and its collider is nil) when nothing was
/// hit.</summary>
public struct RaycastHit2D
{
    /// <summary>The collider hit; nil when nothing was.</summary>
    public Collider2D? collider { get; internal set; }
    /// <summary>The world point where the ray first met the collider.</summary>
    public Vector2 point { get; internal set; }
    /// <summary>How far along the ray the hit is, in world units.</summary>
    public float distance { get; internal set; }
    /// <summary>The Transform of the collider hit; nil when nothing was.</summary>
    public Transform? transform => collider?.transform;
    /// <summary>
    /// Lets a hit be tested directly in an if; a default value means that nothing was hit.
    /// </summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>Queries over the current host's 2D colliders.</summary>
public static class Physics2D
{
    /// <summary>The gravity Dynamic bodies fall with and particles are pulled by, in world units per second squared
    /// ((0, -9.81) unless set).</summary>
    public static Vector2 gravity { get; set; } = new(0f, -9.81f);
    /// <summary>Whether point and ray queries see trigger colliders too (true unless set).</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>The first enabled collider whose shape holds the world point <paramref name="point"/>, or
    /// nil.</summary>
    /// <param name="layerMask">The layers to look in, as bits (-1, the default, is all).</param>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        foreach (var c in PresentationWorld.Current.Physics2D.Colliders)
            if (Accepts(c, layerMask) && c.OverlapPoint(point)) return c;
        return null;
    }

    /// <summary>Every enabled collider whose shape holds the world point <paramref name="point"/>; an empty array when
    /// none.</summary>
    /// <param name="layerMask">The layers to look in, as bits (-1, the default, is all).</param>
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
