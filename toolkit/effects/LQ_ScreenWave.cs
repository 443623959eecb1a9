using PivraEngine;

namespace PivraToolkit;

/// <summary>
/// A full-screen wave over its camera's picture: each rendered frame the camera image is copied to
/// the output through a material of <see cref="_shader"/> given the wave's frequency, amplitude and
/// speed. Enabling it sets the values for a hall screen or, with <see cref="IsGameEffect"/>, a game table.
/// </summary>
public sealed class LQ_ScreenWave : MonoBehaviour
{
    /// <summary>True for a game table's wave (frequency 50, amplitude 0.003), false for the hall's (40, 0.002); read when the component is enabled.</summary>
    public bool IsGameEffect;
    /// <summary>The wave shader; without one the picture is copied unchanged (one warning in the log).</summary>
    public Shader? _shader;
    /// <summary>Waves across the screen; set again on enabling.</summary>
    public float _Frequency = 40f;
    /// <summary>The wave's height as a share of the screen (0.002 is 0.2 %); set again on enabling.</summary>
    public float _Amplitude = 0.01f;
    /// <summary>How fast the waves move (3); set again on enabling.</summary>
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

    /// <summary>Copies <paramref name="source"/> to <paramref name="destination"/> through the wave; the camera calls it each frame.</summary>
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
