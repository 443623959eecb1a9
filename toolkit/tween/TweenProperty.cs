using System.Runtime.CompilerServices;
using PivraEngine;
using PivraEngine.UI;

namespace PivraTween;

/// <summary>What a tween reads and writes; the object it acts on is the tween's target.</summary>
public enum TweenProperty : byte
{
    /// <summary>The tween's getter and setter.</summary>
    Delegates,
    /// <summary>A transform's world position.</summary>
    Position,
    LocalPosition,
    LocalScale,
    /// <summary>A transform's world rotation as Euler angles; adding turns it further about the world axes.</summary>
    Rotation,
    /// <summary>A transform's local rotation as Euler angles; adding turns it further about its own axes.</summary>
    LocalRotation,
    /// <summary>The alpha of a UI graphic's own colour.</summary>
    GraphicAlpha,
    GraphicColor,
    /// <summary>A named colour of a material (the tween's context); the target is the renderer holding it.</summary>
    MaterialColor,
}

public abstract partial class Tweener<T>
{
    // Reading and writing by a switch over the property, not a call through an object: every running
    // tween does this every frame. The type tests fold away for each value type.

    internal T Read()
    {
        if (_property == TweenProperty.Delegates) return _getter!();
        if (typeof(T) == typeof(Vector3)) return As<Vector3, T>(ReadVector());
        if (typeof(T) == typeof(float) && _property == TweenProperty.GraphicAlpha) return As<float, T>(Graphic.color.a);
        if (typeof(T) == typeof(Color))
            return As<Color, T>(_property == TweenProperty.MaterialColor ? ((MaterialColorContext)_context!).Get() : Graphic.color);
        throw Unsupported();
    }

    internal void Write(T value)
    {
        if (_property == TweenProperty.Delegates) _setter!(value);
        else if (typeof(T) == typeof(Vector3)) WriteVector(As<T, Vector3>(value));
        else if (typeof(T) == typeof(float) && _property == TweenProperty.GraphicAlpha)
        {
            var g = Graphic;
            var c = g.color;
            c.a = As<T, float>(value);
            g.color = c;
        }
        else if (typeof(T) == typeof(Color) && _property == TweenProperty.MaterialColor) ((MaterialColorContext)_context!).Set(As<T, Color>(value));
        else if (typeof(T) == typeof(Color)) Graphic.color = As<T, Color>(value);
        else throw Unsupported();
    }

    /// <summary>Adds <paramref name="delta"/> to the current value (blendable tweens and shakes).</summary>
    internal void AddDelta(T delta)
    {
        if (typeof(T) == typeof(Vector3) && _property is TweenProperty.Rotation or TweenProperty.LocalRotation)
        {
            var turn = Quaternion.Euler(As<T, Vector3>(delta));
            var t = Transform;
            if (_property == TweenProperty.Rotation) t.rotation = turn * t.rotation;
            else t.localRotation = t.localRotation * turn;
            return;
        }
        Write(Add(Read(), delta));
    }

    private Vector3 ReadVector() => _property switch
    {
        TweenProperty.Position => Transform.position,
        TweenProperty.LocalPosition => Transform.localPosition,
        TweenProperty.LocalScale => Transform.localScale,
        TweenProperty.Rotation => Transform.eulerAngles,
        TweenProperty.LocalRotation => Transform.localEulerAngles,
        _ => throw Unsupported(),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteVector(Vector3 v)
    {
        switch (_property)
        {
            case TweenProperty.LocalPosition: Transform.localPosition = v; break;
            case TweenProperty.Position: Transform.position = v; break;
            case TweenProperty.LocalScale: Transform.localScale = v; break;
            case TweenProperty.Rotation: Transform.rotation = Quaternion.Euler(v); break;
            case TweenProperty.LocalRotation: Transform.localRotation = Quaternion.Euler(v); break;
            default: throw Unsupported();
        }
    }

    // the creators only pair these properties with a target of the right type
    private Transform Transform => Unsafe.As<Transform>(_target!);

    private Graphic Graphic => Unsafe.As<Graphic>(_target!);

    private NotSupportedException Unsupported() => new($"a {typeof(T).Name} tween cannot drive {_property}");

    private static TTo As<TFrom, TTo>(TFrom value) => Unsafe.As<TFrom, TTo>(ref value);
}

/// <summary>The material and colour name a material colour tween drives.</summary>
internal sealed class MaterialColorContext(Material material, string name)
{
    public Color Get() => material.GetColor(name);
    public void Set(Color value) => material.SetColor(name, value);
}
