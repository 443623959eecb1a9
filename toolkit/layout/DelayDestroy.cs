using PivraEngine;

namespace PivraToolkit;

/// <summary>Destroys its object <see cref="Delay"/> seconds (scaled time) after it starts.</summary>
public sealed class DelayDestroy : MonoBehaviour
{
    public float Delay = 1f;

    protected override void Start() => Invoke(OnDelayDestroy, Delay);

    public void OnDelayDestroy() => Destroy(gameObject);
}
