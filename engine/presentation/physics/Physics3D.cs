namespace PivraEngine;

/// <summary>A 3D body: moves by velocity (and gravity when not kinematic) in the fixed step.</summary>
public sealed class Rigidbody : MonoBehaviour
{
    /// <summary>Its speed in world units per second, applied in each fixed step unless it is kinematic.</summary>
    public Vector3 velocity { get; set; }
    [SerializeField] private bool _useGravity = true;
    /// <summary>Whether it falls with <see cref="Physics.gravity"/> (true unless set).</summary>
    public bool useGravity { get => _useGravity; set => _useGravity = value; }
    [SerializeField] private bool _isKinematic;
    /// <summary>Whether the simulation leaves it alone: it neither moves by its velocity nor is pushed by solid
    /// contacts (false unless set).</summary>
    public bool isKinematic { get => _isKinematic; set => _isKinematic = value; }
    [SerializeField] private float _mass = 1f;
    /// <summary>Its mass (1 unless set); kept for scripts and templates, the simple contacts here do not use
    /// it.</summary>
    public float mass { get => _mass; set => _mass = value; }
    [SerializeField] private bool _detectCollisions = true;
    /// <summary>Whether its colliders belong to it in contacts (true unless set); while false they count as having no
    /// body (a contact needs a body on at least one side), and the body is not pushed.</summary>
    public bool detectCollisions { get => _detectCollisions; set => _detectCollisions = value; }

    /// <summary>
    /// Being in the world's list is what makes a body take part: Step does not check the enabled
    /// state itself, so OnEnable and OnDisable have to stay a matching pair.
    /// </summary>
    protected internal override void OnEnable()
    {
        var world = PresentationWorld.Of(Host);
        world.JoinPhysics();
        world.Physics3D.Bodies.Add(this);
    }

    protected internal override void OnDisable() => PresentationWorld.Of(Host).Physics3D.Bodies.Remove(this);
}

/// <summary>A simple 3D shape: boxes are axis-aligned (the object's rotation is not applied), spheres scale with the largest axis.</summary>
public abstract class Collider : MonoBehaviour
{
    [SerializeField] private bool _isTrigger;
    /// <summary>Whether the shape is a trigger: it reports OnTriggerEnter/Stay/Exit overlaps and pushes nothing;
    /// otherwise its contacts are solid and report OnCollision….</summary>
    public bool isTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>The nearest enabled Rigidbody with detectCollisions on its object or a parent, which it belongs to; nil
    /// when none.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>() is { isActiveAndEnabled: true, detectCollisions: true } rb ? rb : null;

    protected internal override void OnEnable()
    {
        var world = PresentationWorld.Of(Host);
        world.JoinPhysics();
        world.Physics3D.Colliders.Add(this);
    }

    protected internal override void OnDisable() => PresentationWorld.Of(Host).Physics3D.Colliders.Remove(this);

    /// <summary>World-space box around the shape: centre and half size.</summary>
    internal abstract (Vector3 Center, Vector3 Half) WorldBox { get; }
}

/// <summary>A 3D box for contacts, always axis-aligned in world space (its object's rotation is not applied), scaled
/// with its object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    /// <summary>The box's centre in its object's local space ((0, 0, 0) unless set).</summary>
    public Vector3 center { get => _center; set => _center = value; }
    [SerializeField] private Vector3 _size = Vector3.one;
    /// <summary>The box's size per axis in its object's local units ((1, 1, 1) unless set).</summary>
    public Vector3 size { get => _size; set => _size = value; }

    internal override (Vector3 Center, Vector3 Half) WorldBox
    {
        get
        {
            var s = transform.lossyScale;
            // The centre follows the object's full transform, but the half size takes just the
            // scale. Absolute values keep it positive for mirrored objects: size (2, 1, 1) at
            // scale (-3, 1, 1) gives a half size of (3, 0.5, 0.5).
            return (transform.TransformPoint(center), new Vector3(MathF.Abs(size.x * s.x), MathF.Abs(size.y * s.y), MathF.Abs(size.z * s.z)) * 0.5f);
        }
    }
}

/// <summary>A 3D sphere for contacts, scaled by the largest of its object's three scales.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    /// <summary>The sphere's centre in its object's local space ((0, 0, 0) unless set).</summary>
    public Vector3 center { get => _center; set => _center = value; }
    [SerializeField] private float _radius = 0.5f;
    /// <summary>The sphere's radius in its object's local units (0.5 unless set).</summary>
    public float radius { get => _radius; set => _radius = value; }

    internal float WorldRadius
    {
        // Taking the largest factor keeps the sphere round under uneven scale: radius 0.5 at scale
        // (1, -4, 2) becomes 2.
        get { var s = transform.lossyScale; return radius * Math.Max(MathF.Abs(s.x), Math.Max(MathF.Abs(s.y), MathF.Abs(s.z))); }
    }

    internal override (Vector3 Center, Vector3 Half) WorldBox
    {
        get { var r = WorldRadius; return (transform.TransformPoint(center), new Vector3(r, r, r)); }
    }
}

/// <summary>Where two 3D shapes touch in a solid contact.</summary>
public struct ContactPoint
{
    /// <summary>The contact point in world space.</summary>
    public Vector3 point { get; internal set; }
    /// <summary>The contact's direction, a unit vector along which the two shapes are pushed apart; opposite for the
    /// two sides of one contact.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>How far apart the shapes are along the normal: negative while they overlap (minus the depth of
    /// overlap), in world units.</summary>
    public float separation { get; internal set; }
}

/// <summary>What a solid 3D contact handler receives: the other side of the contact.</summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>The other side's body; nil when it has none.</summary>
    public Rigidbody? rigidbody { get; internal set; }
    /// <summary>The other side's velocity minus this side's, in world units per second.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>The contact points; one here.</summary>
    public ContactPoint[] contacts { get; internal set; } = Array.Empty<ContactPoint>();
    /// <summary>The other side's object: the one with its body, or with its collider when it has none.</summary>
    public GameObject gameObject => rigidbody?.gameObject ?? collider.gameObject;
    /// <summary>The other side's object's Transform.</summary>
    public Transform transform => gameObject.transform;
}

/// <summary>Settings of the simple 3D contacts.</summary>
public static class Physics
{
    /// <summary>The gravity 3D bodies with useGravity fall with, in world units per second squared ((0, -9.81, 0)
    /// unless set).</summary>
    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);
}

/// <summary>One host's 3D contacts, run after each fixed step like the 2D ones.</summary>
internal sealed class Physics3DWorld
{
    public readonly List<Rigidbody> Bodies = new();
    public readonly List<Collider> Colliders = new();
    private readonly ContactTracker<Collider> _contacts = new();
    private readonly Dictionary<(Collider, Collider), (Vector3 Normal, float Depth)> _details = new();

    private static readonly string[] TriggerMessages = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" };
    private static readonly string[] CollisionMessages = { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };

    public void Step(float dt)
    {
        if (Bodies.Count == 0 && Colliders.Count == 0) return;
        foreach (var body in Bodies.ToArray())
        {
            // Kinematic bodies are not moved here, even with a velocity set; that velocity still
            // counts in the relativeVelocity that Deliver reports.
            if (body.isKinematic) continue;
            if (body.useGravity) body.velocity += Physics.gravity * dt;
            if (body.velocity != Vector3.zero) body.transform.position += body.velocity * dt;
        }
        var colliders = Colliders.ToArray();
        _details.Clear();
        for (var i = 0; i < colliders.Length; i++)
            for (var j = i + 1; j < colliders.Length; j++)
            {
                var a = colliders[i];
                var b = colliders[j];
                var ra = a.attachedRigidbody;
                var rb = b.attachedRigidbody;
                if (ra is null && rb is null || ra is not null && ra == rb) continue;
                if (!Overlap(a, b, out var normal, out var depth)) continue;
                var trigger = a.isTrigger || b.isTrigger;
                _contacts.Touch(a, b, trigger);
                var key = a.GetInstanceID() < b.GetInstanceID() ? (a, b) : (b, a);
                _details[key] = key.Item1 == a ? (normal, depth) : (-normal, depth);
                if (!trigger) Separate(ra, rb, normal, depth);
            }
        _contacts.Finish(Deliver);
    }

    /// <summary>
    /// The split is equal when both bodies can move, whatever their masses; a depth of 0.4 moves
    /// each by 0.2. If the other side is kinematic or has no body, the free one moves the full 0.4.
    /// Removing the part of the velocity that points into the contact stops the approach without a
    /// bounce and keeps sliding motion.
    /// </summary>
    private static void Separate(Rigidbody? ra, Rigidbody? rb, Vector3 normal, float depth)
    {
        var moveA = ra is { isKinematic: false };
        var moveB = rb is { isKinematic: false };
        if (!moveA && !moveB) return;
        var share = moveA && moveB ? 0.5f : 1f;
        if (moveA)
        {
            ra!.transform.position -= normal * (depth * share);
            var into = Vector3.Dot(ra.velocity, normal);
            if (into > 0f) ra.velocity -= normal * into;
        }
        if (moveB)
        {
            rb!.transform.position += normal * (depth * share);
            var into = Vector3.Dot(rb.velocity, -normal);
            if (into > 0f) rb.velocity += normal * into;
        }
    }

    private void Deliver(Collider a, Collider b, bool trigger, int phase)
    {
        if (trigger)
        {
            Send(a, TriggerMessages[phase], b);
            Send(b, TriggerMessages[phase], a);
            return;
        }
        // Finds the entry only if a and b come in the stored order. A pair that has ended has
        // none, so its normal and depth are zero.
        _details.TryGetValue((a, b), out var d);
        var ra = a.attachedRigidbody;
        var rb = b.attachedRigidbody;
        var relative = (rb?.velocity ?? Vector3.zero) - (ra?.velocity ?? Vector3.zero);
        // An approximate contact point: halfway between the two box centres, not worked out from
        // the surfaces.
        var point = (a.WorldBox.Center + b.WorldBox.Center) * 0.5f;
        Send(a, CollisionMessages[phase], new Collision
        {
            collider = b, rigidbody = rb, relativeVelocity = relative,
            contacts = new[] { new ContactPoint { point = point, normal = d.Normal, separation = -d.Depth } },
        });
        Send(b, CollisionMessages[phase], new Collision
        {
            collider = a, rigidbody = ra, relativeVelocity = -relative,
            contacts = new[] { new ContactPoint { point = point, normal = -d.Normal, separation = -d.Depth } },
        });
    }

    private static void Send(Collider self, string message, object argument)
    {
        // A handler that ran earlier in the same delivery may have destroyed this collider.
        if (self.IsDestroyed) return;
        ContactMessages.Send(self.gameObject, message, argument);
        if (self.attachedRigidbody is { } body && body.gameObject != self.gameObject)
            ContactMessages.Send(body.gameObject, message, argument);
    }

    /// <summary>Whether two shapes overlap; the normal points from a to b.</summary>
    internal static bool Overlap(Collider a, Collider b, out Vector3 normal, out float depth)
    {
        var (ca, ha) = a.WorldBox;
        var (cb, hb) = b.WorldBox;
        if (a is SphereCollider sa && b is SphereCollider sb)
        {
            var d = cb - ca;
            var dist = d.magnitude;
            normal = dist > 1e-6f ? d / dist : Vector3.up;
            depth = sa.WorldRadius + sb.WorldRadius - dist;
            return depth >= 0f;
        }
        if (a is SphereCollider || b is SphereCollider)
        {
            // Puts the sphere first whichever side it came in on. flip records that a is the
            // sphere, since n runs from box to sphere and must then be reversed.
            var (sphere, box, flip) = a is SphereCollider s ? (s, b, true) : ((SphereCollider)b, a, false);
            var (bc, bh) = box.WorldBox;
            var p = sphere.WorldBox.Center;
            // Clamping the sphere's centre to the box gives the nearest point of the box. A centre
            // inside the box clamps to itself, so the distance is 0 and n falls back to the
            // direction from the box centre.
            var closest = new Vector3(Math.Clamp(p.x, bc.x - bh.x, bc.x + bh.x), Math.Clamp(p.y, bc.y - bh.y, bc.y + bh.y), Math.Clamp(p.z, bc.z - bh.z, bc.z + bh.z));
            var d = p - closest;
            var dist = d.magnitude;
            var n = dist > 1e-6f ? d / dist : (p - bc).normalized;
            depth = sphere.WorldRadius - dist;
            normal = flip ? -n : n; // from a to b
            return depth >= 0f;
        }
        var delta = cb - ca;
        var ox = ha.x + hb.x - MathF.Abs(delta.x);
        var oy = ha.y + hb.y - MathF.Abs(delta.y);
        var oz = ha.z + hb.z - MathF.Abs(delta.z);
        // A gap on one axis is enough to rule out contact; touching faces, with an overlap of 0,
        // still count.
        if (ox < 0f || oy < 0f || oz < 0f) { normal = default; depth = 0f; return false; }
        // The push goes along the axis of least overlap, the shortest way out, with ties going to
        // x and then y. Half sizes of 1 and centres (1.5, 0.5, 0) apart give overlaps of 0.5, 1.5
        // and 2, so the normal is (1, 0, 0) and the depth 0.5.
        if (ox <= oy && ox <= oz) { normal = new Vector3(Mathf.Sign(delta.x), 0f, 0f); depth = ox; }
        else if (oy <= oz) { normal = new Vector3(0f, Mathf.Sign(delta.y), 0f); depth = oy; }
        else { normal = new Vector3(0f, 0f, Mathf.Sign(delta.z)); depth = oz; }
        return true;
    }
}
