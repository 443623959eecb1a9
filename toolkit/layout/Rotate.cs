using PivraEngine;

namespace PivraToolkit;

/// <summary>Spins the node about its y axis at 100 degrees a second.</summary>
public sealed class Rotate : MonoBehaviour
{
    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.y += 100f * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}
