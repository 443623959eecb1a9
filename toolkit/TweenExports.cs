using PivraTween;

namespace PivraToolkit;

/// <summary>The tween types on the script export list.</summary>
public static class TweenExports
{
    /// <summary>The tween enumerations, exported under their namespace and name.</summary>
    public static readonly Type[] Enumerations = [typeof(Ease), typeof(PathMode), typeof(PathType), typeof(RotateMode)];

    /// <summary>The tween callback types scripts can build from functions.</summary>
    public static readonly (Type Type, string ScriptName)[] Callables =
    [
        (typeof(TweenCallback), "PivraTween.TweenCallback"),
        (typeof(TweenCallback<int>), "PivraTween.TweenCallback_int"),
    ];

    /// <summary>Plain name of the facade; it is registered under the prefixed name and bound to this one.</summary>
    public const string FacadeName = "DoTween";
}
