using PivraEngine;

namespace PivraToolkit;

internal static class Components
{
    /// <summary>The <typeparamref name="T"/> on <paramref name="go"/>, added first when there is none.</summary>
    public static T GetOrAdd<T>(GameObject go) where T : Component => go.GetComponent<T>() ?? go.AddComponent<T>();
}
