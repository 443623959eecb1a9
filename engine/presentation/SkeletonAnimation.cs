namespace PivraEngine;

/// <summary>One joint of a skeleton: placed, turned (degrees) and scaled in its parent bone's space.</summary>
public sealed class Bone
{
    internal Affine2D World = new(0f, 0f, 1f, 0f, 0f, 1f);

    /// <summary>A bone at its parent's origin, unturned and unscaled; it takes part in a skeleton only once added to
    /// its bones (<see cref="Skeleton.AddBone"/> does both).</summary>
    /// <param name="parent">The bone it hangs from; nil for a root bone, placed in the skeleton's own space.</param>
    public Bone(string name, Bone? parent = null)
    {
        this.name = name;
        this.parent = parent;
    }

    /// <summary>The bone's name, as <see cref="Skeleton.FindBone"/> finds it (case-sensitive).</summary>
    public string name { get; }
    /// <summary>The bone it hangs from; nil for a root bone.</summary>
    public Bone? parent { get; }
    /// <summary>Its origin's x in its parent's space, in world units (the skeleton's object's units).</summary>
    public float x { get; set; }
    /// <summary>Its origin's y in its parent's space, in world units.</summary>
    public float y { get; set; }
    /// <summary>Its turn in degrees, counter-clockwise, relative to its parent; a playing clip that keys this bone
    /// overwrites it every frame.</summary>
    public float rotation { get; set; }
    /// <summary>Its scale along its own x axis (1 unless set); children are scaled with it.</summary>
    public float scaleX { get; set; } = 1f;
    /// <summary>Its scale along its own y axis (1 unless set); children are scaled with it.</summary>
    public float scaleY { get; set; } = 1f;

    /// <summary>The bone's origin in the skeleton's space, as of the last pose.</summary>
    public Vector2 worldPosition => new(World.Ox, World.Oy);

    internal void UpdateWorld()
    {
        var rad = rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        var local = new Affine2D(x, y, cos * scaleX, sin * scaleX, -sin * scaleY, cos * scaleY);
        World = parent is null ? local : SkeletonAnimation.Compose(parent.World, local);
    }
}

/// <summary>A sprite hung on a bone, drawn in the skeleton's slot order with its own colour.</summary>
public sealed class Slot(string name, Bone bone, Sprite? attachment = null)
{
    /// <summary>The slot's name, as <see cref="Skeleton.FindSlot"/> finds it (case-sensitive).</summary>
    public string name { get; } = name;
    /// <summary>The bone that places, turns and scales the slot's sprite.</summary>
    public Bone bone { get; } = bone;
    /// <summary>The sprite drawn at the bone, around its pivot; nil draws nothing in this slot.</summary>
    public Sprite? attachment { get; set; } = attachment;
    /// <summary>The slot's own colour, multiplied by the skeleton's tint when drawn (white unless set).</summary>
    public Color color { get; set; } = Color.white;
}

/// <summary>Bones (parents before children), slots in drawing order and the tint over all of them.</summary>
public sealed class Skeleton
{
    /// <summary>The bones, parents before children (the order poses are computed in).</summary>
    public List<Bone> bones { get; } = new();
    /// <summary>The slots in drawing order: later slots draw over earlier ones.</summary>
    public List<Slot> slots { get; } = new();

    /// <summary>Multiplies every slot's colour when drawn.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Sets the tint every slot's colour is multiplied by (the skeleton's <see cref="color"/>).</summary>
    public void SetColor(Color tint) => color = tint;

    /// <summary>Adds a new bone at the end of <see cref="bones"/> and returns it; add a parent before its children,
    /// since poses are computed in that order.</summary>
    /// <param name="parent">The bone it hangs from; nil for a root bone.</param>
    /// <param name="x">Its origin in its parent's space, in world units.</param>
    /// <param name="y">Its origin in its parent's space, in world units.</param>
    /// <param name="rotation">Its turn in degrees, counter-clockwise.</param>
    public Bone AddBone(string boneName, Bone? parent = null, float x = 0f, float y = 0f, float rotation = 0f)
    {
        var bone = new Bone(boneName, parent) { x = x, y = y, rotation = rotation };
        bones.Add(bone);
        return bone;
    }

    /// <summary>Adds a new slot on <paramref name="bone"/> at the end of the drawing order and returns it.</summary>
    /// <param name="attachment">The sprite drawn there; nil for none yet.</param>
    public Slot AddSlot(string slotName, Bone bone, Sprite? attachment = null)
    {
        var slot = new Slot(slotName, bone, attachment);
        slots.Add(slot);
        return slot;
    }

    /// <summary>The first bone of that name (case-sensitive), or nil.</summary>
    public Bone? FindBone(string boneName) => bones.Find(b => b.name == boneName);

    /// <summary>The first slot of that name (case-sensitive), or nil.</summary>
    public Slot? FindSlot(string slotName) => slots.Find(s => s.name == slotName);

    /// <summary>Computes every bone's placement in the skeleton's space from the local values, in bone order; the
    /// animation does this every frame, call it after changing bones to read their worldPosition at once.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in bones) bone.UpdateWorld();
    }
}

/// <summary>A bone's turn at a point in time of a clip; between keys the turn moves linearly.</summary>
/// <param name="bone">The name of the bone it turns (a clip skips keys of bones the skeleton lacks).</param>
/// <param name="time">Seconds from the clip's start.</param>
/// <param name="rotation">The bone's turn at that time, in degrees counter-clockwise.</param>
public readonly record struct BoneKey(string bone, float time, float rotation);

/// <summary>A named animation: keys on bone turns over <see cref="duration"/> seconds.</summary>
public sealed class SkeletonClip(string name, float duration, params BoneKey[] keys)
{
    /// <summary>The clip's name, as SkeletonAnimation.AnimationName plays it.</summary>
    public string name { get; } = name;
    /// <summary>Its length in seconds; a clip of 0 or less plays its keys at the time reached, never looping.</summary>
    public float duration { get; } = duration;
    /// <summary>Its keys, in the order given; they are sorted by time per bone when applied.</summary>
    public IReadOnlyList<BoneKey> keys { get; } = keys;

    /// <summary>Turns the keyed bones to where the clip has them at <paramref name="time"/>.</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        foreach (var group in keys.GroupBy(k => k.bone))
        {
            if (skeleton.FindBone(group.Key) is not { } bone) continue;
            var ordered = group.OrderBy(k => k.time).ToArray();
            var next = Array.FindIndex(ordered, k => k.time > time);
            bone.rotation = next switch
            {
                -1 => ordered[^1].rotation,
                0 => ordered[0].rotation,
                _ => Mathf.Lerp(ordered[next - 1].rotation, ordered[next].rotation,
                    (time - ordered[next - 1].time) / (ordered[next].time - ordered[next - 1].time)),
            };
        }
    }
}

/// <summary>
/// A small 2D skeletal animation: a <see cref="Skeleton"/> posed by the playing <see cref="SkeletonClip"/>
/// every frame and drawn as one sprite per slot, each placed by its bone and coloured by the slot's
/// colour times the skeleton's tint. Bone turns are the only animated channel.
/// </summary>
public class SkeletonAnimation : Renderer
{
    private readonly Dictionary<string, SkeletonClip> _clips = new();
    private SkeletonClip? _playing;

    /// <summary>The animation's skeleton: add bones and slots to it to build the figure.</summary>
    public Skeleton skeleton { get; } = new();

    /// <summary>How fast clips play relative to scaled time (1 unless set; 0 holds the pose, negative plays backwards
    /// down to 0).</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Whether a clip starts over after its duration (true unless set) or holds its last pose.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Seconds into the playing clip.</summary>
    public float time { get; private set; }

    /// <summary>The playing clip's name; setting one starts it from its beginning ("" or an unknown name stops).</summary>
    public string AnimationName
    {
        get => _playing?.name ?? "";
        set
        {
            _playing = value is not null && _clips.TryGetValue(value, out var clip) ? clip : null;
            time = 0f;
            Pose();
        }
    }

    /// <summary>Adds <paramref name="clip"/> under its name, replacing a clip of the same name; play it by setting
    /// AnimationName.</summary>
    public void AddClip(SkeletonClip clip) => _clips[clip.name] = clip;

    protected internal override void Update()
    {
        if (_playing is { } clip)
        {
            time += Time.deltaTime * timeScale;
            if (clip.duration > 0f && time > clip.duration) time = loop ? time % clip.duration : clip.duration;
        }
        Pose();
    }

    private void Pose()
    {
        _playing?.Apply(skeleton, time);
        skeleton.UpdateWorldTransform();
    }

    /// <summary>The colour a slot is drawn with.</summary>
    public Color DrawColor(Slot slot) => slot.color * skeleton.color;

    internal override void Draw(SceneRenderer renderer, Camera camera)
    {
        var placement = Affine2D.Of(transform);
        foreach (var slot in skeleton.slots)
        {
            if (slot.attachment is not { } s || s.texture.IsDestroyed) continue;
            var world = Compose(placement, slot.bone.World);
            var ppu = s.pixelsPerUnit;
            float x0 = -s.pivot.x / ppu, y0 = -s.pivot.y / ppu;
            var tw = (float)Math.Max(1, s.texture.width);
            var th = (float)Math.Max(1, s.texture.height);
            var r = s.rect;
            renderer.WorldQuad(camera, world, sharedMaterial, s.texture, DrawColor(slot),
                x0, y0, x0 + r.width / ppu, y0 + r.height / ppu, r.xMin / tw, r.yMin / th, r.xMax / tw, r.yMax / th);
        }
    }

    /// <summary>The map that applies <paramref name="inner"/> first, then <paramref name="outer"/>.</summary>
    internal static Affine2D Compose(in Affine2D outer, in Affine2D inner)
    {
        var o = outer.Apply(inner.Ox, inner.Oy);
        return new Affine2D(o.x, o.y,
            outer.Xx * inner.Xx + outer.Yx * inner.Xy, outer.Xy * inner.Xx + outer.Yy * inner.Xy,
            outer.Xx * inner.Yx + outer.Yx * inner.Yy, outer.Xy * inner.Yx + outer.Yy * inner.Yy);
    }
}
