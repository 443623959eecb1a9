using PivraEngine;

namespace PivraToolkit;

/// <summary>
/// A full-screen wave over its camera's picture: each rendered frame the camera image is copied to
/// the output through a material of <see cref="_shader"/> given the wave's frequency, amplitude and
/// speed. Enabling it sets the values for a hall screen or, with <see cref="IsGameEffect"/>, a game table.
/// </summary>
public sealed class LQ_ScreenWave : MonoBehaviour
{
    public bool IsGameEffect;
    public Shader? _shader;
    public float _Frequency = 40f;
    public float _Amplitude = 0.01f;
    public float _Speed = 3f;
    private Material? _material;
    private bool _noShaderReported;

    protected override void OnEnable()
    {
        _Speed = 3f;
        if (IsGameEffect)
        {
            _Frequency = 50f;
            _Amplitude = 0.003f;
        }
        else
        {
            _Frequency = 40f;
            _Amplitude = 0.002f;
        }
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (_material is null && _shader is not null && _shader) _material = new Material(_shader) { name = "LQ_ScreenWave" };
        if (_material is null)
        {
            if (!_noShaderReported) Debug.LogWarning($"LQ_ScreenWave on '{name}' has no shader; the picture is copied unchanged");
            _noShaderReported = true;
            Graphics.Blit(source, destination);
            return;
        }
        _material.SetFloat("_Frequency", _Frequency);
        _material.SetFloat("_Amplitude", _Amplitude);
        _material.SetFloat("_Speed", _Speed);
        Graphics.Blit(source, destination, _material);
    }
}
