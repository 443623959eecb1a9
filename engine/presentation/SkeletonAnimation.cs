namespace PivraEngine;

/// <summary>One joint of a skeleton: placed, turned (degrees) and scaled in its parent bone's space.</summary>
public sealed class Bone
{
    internal Affine2D World = new(0f, 0f, 1f, 0f, 0f, 1f);

    public Bone(string name, Bone? parent = null)
    {
        this.name = name;
        this.parent = parent;
    }

    public string name { get; }
    public Bone? parent { get; }
    public float x { get; set; }
    public float y { get; set; }
    public float rotation { get; set; }
    public float scaleX { get; set; } = 1f;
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
    public string name { get; } = name;
    public Bone bone { get; } = bone;
    public Sprite? attachment { get; set; } = attachment;
    public Color color { get; set; } = Color.white;
}

/// <summary>Bones (parents before children), slots in drawing order and the tint over all of them.</summary>
public sealed class Skeleton
{
    public List<Bone> bones { get; } = new();
    public List<Slot> slots { get; } = new();

    /// <summary>Multiplies every slot's colour when drawn.</summary>
    public Color color { get; set; } = Color.white;

    public void SetColor(Color tint) => color = tint;

    public Bone AddBone(string boneName, Bone? parent = null, float x = 0f, float y = 0f, float rotation = 0f)
    {
        var bone = new Bone(boneName, parent) { x = x, y = y, rotation = rotation };
        bones.Add(bone);
        return bone;
    }

    public Slot AddSlot(string slotName, Bone bone, Sprite? attachment = null)
    {
        var slot = new Slot(slotName, bone, attachment);
        slots.Add(slot);
        return slot;
    }

    public Bone? FindBone(string boneName) => bones.Find(b => b.name == boneName);

    public Slot? FindSlot(string slotName) => slots.Find(s => s.name == slotName);

    public void UpdateWorldTransform()
    {
        foreach (var bone in bones) bone.UpdateWorld();
    }
}

/// <summary>A bone's turn at a point in time of a clip; between keys the turn moves linearly.</summary>
public readonly record struct BoneKey(string bone, float time, float rotation);

/// <summary>A named animation: keys on bone turns over <see cref="duration"/> seconds.</summary>
public sealed class SkeletonClip(string name, float duration, params BoneKey[] keys)
{
    public string name { get; } = name;
    public float duration { get; } = duration;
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

    public Skeleton skeleton { get; } = new();

    public float timeScale { get; set; } = 1f;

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
