using PivraEngine;
using PivraEngine.UI;

namespace PivraTween;

/// <summary>
/// How a tween reads and writes its value. One shared instance per property: the object it acts on
/// is the tween's target, so making a tween makes no accessor.
/// </summary>
public abstract class TweenProperty<T> where T : struct
{
    public abstract T Get(Tweener<T> tween);

    public abstract void Set(Tweener<T> tween, T value);

    /// <summary>Adds <paramref name="delta"/> to the current value (blendable tweens).</summary>
    public virtual void Add(Tweener<T> tween, T delta) => Set(tween, tween.Add(Get(tween), delta));
}

/// <summary>The properties the tween creators use.</summary>
public static class TweenProperties
{
    public static readonly TweenProperty<Vector3> Position = new PositionProperty();
    public static readonly TweenProperty<Vector3> LocalPosition = new LocalPositionProperty();
    public static readonly TweenProperty<Vector3> LocalScale = new LocalScaleProperty();
    public static readonly TweenProperty<Vector3> Rotation = new RotationProperty();
    public static readonly TweenProperty<Vector3> LocalRotation = new LocalRotationProperty();
    public static readonly TweenProperty<float> GraphicAlpha = new GraphicAlphaProperty();
    public static readonly TweenProperty<Color> GraphicColor = new GraphicColorProperty();
    public static readonly TweenProperty<Color> MaterialColor = new MaterialColorProperty();

    public static TweenProperty<T> Delegates<T>() where T : struct => DelegateProperty<T>.Instance;

    private static Transform TransformOf<T>(Tweener<T> t) where T : struct => (Transform)t._target!;

    private sealed class PositionProperty : TweenProperty<Vector3>
    {
        public override Vector3 Get(Tweener<Vector3> t) => TransformOf(t).position;
        public override void Set(Tweener<Vector3> t, Vector3 v) => TransformOf(t).position = v;
    }

    private sealed class LocalPositionProperty : TweenProperty<Vector3>
    {
        public override Vector3 Get(Tweener<Vector3> t) => TransformOf(t).localPosition;
        public override void Set(Tweener<Vector3> t, Vector3 v) => TransformOf(t).localPosition = v;
    }

    private sealed class LocalScaleProperty : TweenProperty<Vector3>
    {
        public override Vector3 Get(Tweener<Vector3> t) => TransformOf(t).localScale;
        public override void Set(Tweener<Vector3> t, Vector3 v) => TransformOf(t).localScale = v;
    }

    /// <summary>World rotation as Euler angles; adding turns it further about the world axes.</summary>
    private sealed class RotationProperty : TweenProperty<Vector3>
    {
        public override Vector3 Get(Tweener<Vector3> t) => TransformOf(t).eulerAngles;
        public override void Set(Tweener<Vector3> t, Vector3 v) => TransformOf(t).rotation = Quaternion.Euler(v);
        public override void Add(Tweener<Vector3> t, Vector3 delta)
        {
            var transform = TransformOf(t);
            transform.rotation = Quaternion.Euler(delta) * transform.rotation;
        }
    }

    /// <summary>Local rotation as Euler angles; adding turns it further about the object's own axes.</summary>
    private sealed class LocalRotationProperty : TweenProperty<Vector3>
    {
        public override Vector3 Get(Tweener<Vector3> t) => TransformOf(t).localEulerAngles;
        public override void Set(Tweener<Vector3> t, Vector3 v) => TransformOf(t).localRotation = Quaternion.Euler(v);
        public override void Add(Tweener<Vector3> t, Vector3 delta)
        {
            var transform = TransformOf(t);
            transform.localRotation = transform.localRotation * Quaternion.Euler(delta);
        }
    }

    private sealed class GraphicAlphaProperty : TweenProperty<float>
    {
        public override float Get(Tweener<float> t) => ((Graphic)t._target!).color.a;
        public override void Set(Tweener<float> t, float v)
        {
            var g = (Graphic)t._target!;
            var c = g.color;
            c.a = v;
            g.color = c;
        }
    }

    private sealed class GraphicColorProperty : TweenProperty<Color>
    {
        public override Color Get(Tweener<Color> t) => ((Graphic)t._target!).color;
        public override void Set(Tweener<Color> t, Color v) => ((Graphic)t._target!).color = v;
    }

    /// <summary>A named colour of a material (the tween's context); the target is the renderer holding it.</summary>
    private sealed class MaterialColorProperty : TweenProperty<Color>
    {
        public override Color Get(Tweener<Color> t) => ((MaterialColorContext)t._context!).Get();
        public override void Set(Tweener<Color> t, Color v) => ((MaterialColorContext)t._context!).Set(v);
    }

    private sealed class DelegateProperty<T> : TweenProperty<T> where T : struct
    {
        public static readonly DelegateProperty<T> Instance = new();
        public override T Get(Tweener<T> t) => t._getter!();
        public override void Set(Tweener<T> t, T v) => t._setter!(v);
    }
}

/// <summary>The material and colour name a material colour tween drives.</summary>
internal sealed class MaterialColorContext(Material material, string name)
{
    public Color Get() => material.GetColor(name);
    public void Set(Color value) => material.SetColor(name, value);
}
