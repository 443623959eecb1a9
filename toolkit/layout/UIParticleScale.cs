using PivraEngine;

namespace PivraToolkit;

/// <summary>A particle system's node and its local scale when it was collected.</summary>
[Serializable]
public sealed class ScaleData
{
    public Transform? transform;
    public Vector3 beginScale = Vector3.one;
}

/// <summary>
/// Shrinks the particle systems of its subtree on screens narrower than the design. The systems
/// are the ones present when the component was created (inactive ones too); a destroyed one is skipped.
/// </summary>
public sealed class UIParticleScale : MonoBehaviour
{
    public float _designWidth = 1280f;
    public float _designHeight = 720f;
    public float LastScreenX;
    public float LastScreenY;
    public List<ScaleData> scaleDatas = new();

    protected override void Awake()
    {
        LastScreenX = Screen.width;
        LastScreenY = Screen.height;
        scaleDatas.Clear();
        foreach (var system in GetComponentsInChildren<ParticleSystem>(true))
            scaleDatas.Add(new ScaleData { transform = system.transform, beginScale = system.transform.localScale });
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Screen.width == LastScreenX && Screen.height == LastScreenY) return;
        LastScreenX = Screen.width;
        LastScreenY = Screen.height;
        Apply();
    }

    private void Apply()
    {
        float W = _designWidth, H = _designHeight, w = LastScreenX, h = LastScreenY;
        foreach (var data in scaleDatas)
        {
            if (data.transform is null || !data.transform) continue;
            data.transform.localScale = W / H > w / h ? data.beginScale * (w / h / (W / H)) : data.beginScale;
        }
    }
}
