/*
 * Moves 2D bodies, finds overlapping colliders, pushes solid pairs apart and tells both sides
 * about it. Step works in that order: it tests collider pairs through Overlap, records hits in
 * _contacts and _details, separates solid pairs at once, and has _contacts call Deliver at the
 * end. Deliver looks the geometry up in _details again, so both must agree on the pair order,
 * lower instance id first. Normals run from the first collider of a pair to the second, and
 * Separate and Deliver depend on that sign.
 */
namespace PivraEngine;

/// <summary>
/// One host's 2D simulation, run after each fixed step's FixedUpdate: bodies move by their velocity
/// (dynamic ones under gravity), overlapping colliders are found, solid contacts push dynamic bodies
/// apart, and enter/stay/exit handlers run on both objects. Pairs need a body on at least one side.
/// </summary>
internal sealed class Physics2DWorld
{
    public readonly List<Rigidbody2D> Bodies = new();
    public readonly List<Collider2D> Colliders = new();
    private readonly ContactTracker<Collider2D> _contacts = new();
    /// <summary>
    /// Geometry of this step's contacts, written by Step and read by Deliver. The normal points
    /// from the key's first collider to its second.
    /// </summary>
    private readonly Dictionary<(Collider2D, Collider2D), (Vector2 Normal, Vector2 Point, float Depth)> _details = new();
    private Collider2D[] _snapshot = Array.Empty<Collider2D>();

    public void Step(float dt)
    {
        if (Bodies.Count == 0 && Colliders.Count == 0) return;
        foreach (var body in Bodies.ToArray())
        {
            if (!body.simulated || body.bodyType == RigidbodyType2D.Static) continue;
            // Velocity changes before position, so this step's gravity already counts in this
            // step's move. With gravity of -10 on y, scale 1 and dt 0.02, a body at rest gets a
            // velocity of -0.2 and falls 0.004.
            if (body.bodyType == RigidbodyType2D.Dynamic) body.velocity += Physics2D.gravity * (body.gravityScale * dt);
            if (body.velocity != Vector2.zero) body.transform.position += (Vector3)(body.velocity * dt);
            if (body.angularVelocity != 0f) body.transform.Rotate(0f, 0f, body.angularVelocity * dt);
        }

        var count = Colliders.Count;
        // The buffer is kept between steps and can be longer than the list, so the loops below
        // stop at count, not at Length.
        if (_snapshot.Length < count) _snapshot = new Collider2D[Math.Max(count, _snapshot.Length * 2)];
        Colliders.CopyTo(_snapshot);
        _details.Clear();
        for (var i = 0; i < count; i++)
        {
            var a = _snapshot[i];
            var ra = a.attachedRigidbody;
            var boundsA = a.worldBounds;
            for (var j = i + 1; j < count; j++)
            {
                var b = _snapshot[j];
                var rb = b.attachedRigidbody;
                // Skips pairs without a body on either side and pairs whose colliders share one
                // body, so the parts of a compound object do not push each other.
                if (ra is null && rb is null || ra is not null && ra == rb) continue;
                if (!boundsA.Overlaps(b.worldBounds)) continue;
                if (!Overlap(a, b, out var normal, out var depth, out var point)) continue;
                var trigger = a.isTrigger || b.isTrigger;
                _contacts.Touch(a, b, trigger);
                // One key per pair, whichever collider comes first in the list. If a has id 7 and
                // b has id 3, the key is (b, a) and a normal of (1, 0) is stored as (-1, 0).
                var key = a.GetInstanceID() < b.GetInstanceID() ? (a, b) : (b, a);
                _details[key] = key.Item1 == a ? (normal, point, depth) : (-normal, point, depth);
                if (!trigger) Separate(ra, rb, normal, depth);
            }
        }
        Array.Clear(_snapshot, 0, count);
        // Handlers run after the loops, so they see the separated positions and can add or remove
        // colliders without disturbing the pair search.
        _contacts.Finish(Deliver);
    }

    /// <summary>
    /// Shares the overlap equally between two dynamic bodies, or gives all of it to the one that is
    /// dynamic. With normal (1, 0) and depth 0.2, two dynamic bodies move 0.1 each, a to the left
    /// and b to the right. Then the velocity going into the other side is removed: a at (3, 2)
    /// keeps (0, 2), while a body moving away is left alone.
    /// </summary>
    private static void Separate(Rigidbody2D? ra, Rigidbody2D? rb, Vector2 normal, float depth)
    {
        var moveA = ra is { bodyType: RigidbodyType2D.Dynamic };
        var moveB = rb is { bodyType: RigidbodyType2D.Dynamic };
        if (!moveA && !moveB) return;
        var share = moveA && moveB ? 0.5f : 1f;
        if (moveA)
        {
            ra!.transform.position -= (Vector3)(normal * (depth * share));
            var into = Vector2.Dot(ra.velocity, normal);
            if (into > 0f) ra.velocity -= normal * into;
        }
        if (moveB)
        {
            rb!.transform.position += (Vector3)(normal * (depth * share));
            var into = Vector2.Dot(rb.velocity, -normal);
            if (into > 0f) rb.velocity += normal * into;
        }
    }

    /// <summary>
    /// Indexed by the phase that Deliver receives: 0 enter, 1 stay, 2 exit.
    /// </summary>
    private static readonly string[] TriggerMessages = { "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D" };
    private static readonly string[] CollisionMessages = { "OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D" };

    private void Deliver(Collider2D a, Collider2D b, bool trigger, int phase)
    {
        // A pair that has stopped overlapping has no entry from this step, so its exit message
        // carries a zero normal, point and depth.
        _details.TryGetValue((a, b), out var d);
        if (trigger)
        {
            SendBoth(a, TriggerMessages[phase], b);
            SendBoth(b, TriggerMessages[phase], a);
            return;
        }
        var ra = a.attachedRigidbody;
        var rb = b.attachedRigidbody;
        var relative = (rb?.velocity ?? Vector2.zero) - (ra?.velocity ?? Vector2.zero);
        var contact = new[] { new ContactPoint2D { point = d.Point, normal = d.Normal, separation = -d.Depth } };
        SendBoth(a, CollisionMessages[phase], new Collision2D
        {
            collider = b, otherCollider = a, rigidbody = rb, otherRigidbody = ra, relativeVelocity = relative, contacts = contact,
        });
        SendBoth(b, CollisionMessages[phase], new Collision2D
        {
            collider = a, otherCollider = b, rigidbody = ra, otherRigidbody = rb, relativeVelocity = -relative,
            contacts = new[] { new ContactPoint2D { point = d.Point, normal = -d.Normal, separation = -d.Depth } },
        });
    }

    /// <summary>To the collider's object, and to its body's object when that is another one.</summary>
    private static void SendBoth(Collider2D self, string message, object argument)
    {
        if (self.IsDestroyed) return;
        ContactMessages.Send(self.gameObject, message, argument);
        if (self.attachedRigidbody is { } body && body.gameObject != self.gameObject)
            ContactMessages.Send(body.gameObject, message, argument);
    }

    // ---- shapes ----

    /// <summary>Whether two shapes overlap; <paramref name="normal"/> points from a to b.</summary>
    internal static bool Overlap(Collider2D a, Collider2D b, out Vector2 normal, out float depth, out Vector2 point)
    {
        switch (a, b)
        {
            case (CircleCollider2D ca, CircleCollider2D cb): return CircleCircle(ca, cb, out normal, out depth, out point);
            case (BoxCollider2D ba, CircleCollider2D cb): return BoxCircle(ba, cb, out normal, out depth, out point);
            case (CircleCollider2D ca, BoxCollider2D bb):
            {
                var hit = BoxCircle(bb, ca, out normal, out depth, out point);
                normal = -normal;
                return hit;
            }
            case (BoxCollider2D ba, BoxCollider2D bb): return BoxBox(ba, bb, out normal, out depth, out point);
            default:
                normal = default; depth = 0f; point = default;
                return false;
        }
    }

    private static bool CircleCircle(CircleCollider2D a, CircleCollider2D b, out Vector2 normal, out float depth, out Vector2 point)
    {
        var pa = a.WorldCenter;
        var d = b.WorldCenter - pa;
        var r = a.WorldRadius + b.WorldRadius;
        var dist = d.magnitude;
        normal = dist > 1e-6f ? d / dist : Vector2.up;
        depth = r - dist;
        point = pa + normal * a.WorldRadius;
        return dist <= r;
    }

    private static bool BoxCircle(BoxCollider2D box, CircleCollider2D circle, out Vector2 normal, out float depth, out Vector2 point)
    {
        // Corners must come in order around the box: 0 to 1 and 0 to 3 are sides, and 0 to 2 is
        // the diagonal whose middle is the centre.
        Span<Vector2> c = stackalloc Vector2[4];
        box.Corners(c);
        var center = (c[0] + c[2]) * 0.5f;
        var ux = c[1] - c[0];
        var uy = c[3] - c[0];
        var hx = ux.magnitude * 0.5f;
        var hy = uy.magnitude * 0.5f;
        ux = ux.normalized;
        uy = uy.normalized;
        var p = circle.WorldCenter;
        var r = circle.WorldRadius;
        var d = p - center;
        var lx = Vector2.Dot(d, ux);
        var ly = Vector2.Dot(d, uy);
        var inside = MathF.Abs(lx) <= hx && MathF.Abs(ly) <= hy;
        if (inside)
        {
            // Push out through the nearest side.
            var px = hx - MathF.Abs(lx);
            var py = hy - MathF.Abs(ly);
            normal = px < py ? ux * Mathf.Sign(lx) : uy * Mathf.Sign(ly);
            // The circle has to travel to the side and then its own radius further. With half size
            // (2, 1), radius 0.5 and a centre at (1.5, 0), the side is 0.5 away along x and the
            // depth is 1.
            depth = Math.Min(px, py) + r;
            point = p;
            return true;
        }
        var closest = center + ux * Math.Clamp(lx, -hx, hx) + uy * Math.Clamp(ly, -hy, hy);
        var toCircle = p - closest;
        var dist = toCircle.magnitude;
        normal = dist > 1e-6f ? toCircle / dist : Vector2.up;
        depth = r - dist;
        point = closest;
        return dist <= r;
    }

    /// <summary>
    /// Separating axis test over the side directions of both boxes. One axis with a gap proves
    /// there is no contact; otherwise the axis with the smallest overlap gives depth and normal,
    /// because it is the shortest way out. The point is simply the middle between the two centres.
    /// </summary>
    private static bool BoxBox(BoxCollider2D a, BoxCollider2D b, out Vector2 normal, out float depth, out Vector2 point)
    {
        Span<Vector2> ca = stackalloc Vector2[4];
        Span<Vector2> cb = stackalloc Vector2[4];
        a.Corners(ca);
        b.Corners(cb);
        Span<Vector2> axes = stackalloc Vector2[] { (ca[1] - ca[0]).normalized, (ca[3] - ca[0]).normalized, (cb[1] - cb[0]).normalized, (cb[3] - cb[0]).normalized };
        normal = Vector2.up;
        depth = float.PositiveInfinity;
        var centerA = (ca[0] + ca[2]) * 0.5f;
        var centerB = (cb[0] + cb[2]) * 0.5f;
        point = (centerA + centerB) * 0.5f;
        foreach (var axis in axes)
        {
            // A side of zero length has no direction; projecting on it would give an overlap of 0
            // and a zero normal.
            if (axis == Vector2.zero) continue;
            Project(ca, axis, out var minA, out var maxA);
            Project(cb, axis, out var minB, out var maxB);
            var overlap = Math.Min(maxA, maxB) - Math.Max(minA, minB);
            if (overlap < 0f) return false;
            if (overlap < depth)
            {
                depth = overlap;
                normal = Vector2.Dot(centerB - centerA, axis) >= 0f ? axis : -axis;
            }
        }
        return true;
    }

    private static void Project(ReadOnlySpan<Vector2> corners, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var c in corners)
        {
            var p = Vector2.Dot(c, axis);
            min = Math.Min(min, p);
            max = Math.Max(max, p);
        }
    }
}
