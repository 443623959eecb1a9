namespace PivraEngine;

/// <summary>What became of the sound output.</summary>
public static class AudioSettings
{
    /// <summary>True when an audio device opened, so sources are heard; opens it on first use.</summary>
    public static bool deviceReady => AudioDevice.Ready;
}
