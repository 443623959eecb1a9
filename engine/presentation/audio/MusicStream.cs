using System.Runtime.InteropServices;
using Raylib_cs;

namespace PivraEngine;

/// <summary>
/// A clip played as a stream: decoded a buffer at a time while it plays, looping by itself, refilled
/// each frame by <see cref="Update"/>. The decoder reads the encoded file in place, so the stream
/// keeps its own native copy of it until it is closed.
/// </summary>
internal sealed unsafe class MusicStream : IDisposable
{
    private Music _music;
    private byte* _data;

    private MusicStream(Music music, byte* data)
    {
        _music = music;
        _data = data;
        Length = Raylib.GetMusicTimeLength(music);
    }

    /// <summary>Seconds in one pass of the clip, known without decoding it whole.</summary>
    public float Length { get; }

    public static MusicStream? Open(AudioClip clip, string fileType)
    {
        var encoded = clip.encodedData;
        if (encoded is null || encoded.Length == 0) return null;
        var data = (byte*)NativeMemory.Alloc((nuint)encoded.Length);
        encoded.CopyTo(new Span<byte>(data, encoded.Length));
        var type = Marshal.StringToHGlobalAnsi(fileType);
        try
        {
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, encoded.Length);
            if (!Raylib.IsMusicValid(music))
            {
                NativeMemory.Free(data);
                return null;
            }
            return new MusicStream(music, data);
        }
        finally
        {
            Marshal.FreeHGlobal(type);
        }
    }

    // false once closed, also when the device shut down under a source that still holds it
    private bool IsOpen => _data is not null;

    public bool Looping
    {
        set => _music.Looping = value;
    }

    public void Play() { if (IsOpen) Raylib.PlayMusicStream(_music); }

    public void Stop() { if (IsOpen) Raylib.StopMusicStream(_music); }

    public void Pause() { if (IsOpen) Raylib.PauseMusicStream(_music); }

    public void Resume() { if (IsOpen) Raylib.ResumeMusicStream(_music); }

    public void Seek(float seconds) { if (IsOpen) Raylib.SeekMusicStream(_music, seconds); }

    public bool Playing => IsOpen && Raylib.IsMusicStreamPlaying(_music);

    public void Apply(float volume, float pitch)
    {
        if (!IsOpen) return;
        Raylib.SetMusicVolume(_music, volume);
        Raylib.SetMusicPitch(_music, pitch);
    }

    /// <summary>Decodes what the device has played since the last call.</summary>
    public void Update() { if (IsOpen) Raylib.UpdateMusicStream(_music); }

    public void Dispose()
    {
        if (_data is null) return;
        Raylib.UnloadMusicStream(_music);
        NativeMemory.Free(_data);
        _data = null;
    }
}
