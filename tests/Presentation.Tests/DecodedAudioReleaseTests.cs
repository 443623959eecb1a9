/*
 * Checks when a clip's decoded samples are let go of, using a half-second tone packed into an
 * in-memory bundle. One test plays a clip and its instantiated copy through one source, then ends
 * the clip in three ways. The other unloads the bundle, keeps the clip, and relies on garbage
 * collection to drop it. Both look the samples up by the encoded byte array, which they keep after
 * the clip is gone.
 */
using System.Runtime.CompilerServices;

namespace PivraEngine.Presentation.Tests;

/// <summary>A clip's decoded samples are shared by the clips of the same file and go with the last of
/// them: destroyed, unloaded with its bundle, or let go of before unused assets are unloaded.</summary>
public sealed class DecodedAudioReleaseTests : PresentationTest
{
    private static AssetBundle ToneBundle() => AssetBundle.LoadFromMemory(new AssetBundleWriter()
        .Add("assets/sound/tone.wav", BundleAssetType.Audio, AudioTests.Wave(0.5f))
        .ToArray())!;

    public static TheoryData<string> Endings => new() { "Destroy", "DestroyImmediate", "bundle unloaded with its objects" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_samples_go_with_the_last_clip_that_uses_them_and_are_not_decoded_again(string ending)
    {
        var bundle = ToneBundle();
        var clip = bundle.LoadAsset<AudioClip>("tone")!;
        var copy = Object.Instantiate(clip);
        var file = clip.encodedData!;
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.Play();
        source.PlayOneShot(copy);
        Step(2);
        Assert.True(DecodedAudio.Holds(file));
        // Clip and copy decode to one and the same object, so destroying the copy must not release
        // it.
        Assert.Same(AudioDevice.Decode(clip), AudioDevice.Decode(copy));

        Object.DestroyImmediate(copy);
        Assert.True(DecodedAudio.Holds(file), "the clip itself still uses them");

        switch (ending)
        {
            case "Destroy": Object.Destroy(clip); break;
            case "DestroyImmediate": Object.DestroyImmediate(clip); break;
            default: bundle.Unload(true); break;
        }
        Step(2); // the source goes on asking for its clip's length
        Assert.True(clip.IsDestroyed);
        Assert.False(DecodedAudio.Holds(file));
        Assert.True(source.isPlaying, "a playing source keeps its state");
        // Both sides must agree: an open device must have a copy, a closed one must not, so this
        // holds with or without sound hardware.
        Assert.True(AudioDevice.IsOpen == DecodedAudio.HasDeviceCopy(file), "the source's voice still plays from the device copy");
        // 20 steps of 0.04 s advance 0.8 s, past the end of the 0.5 s tone.
        Step(20, 0.04f);
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.oneShotCount);
        Object.DestroyImmediate(source.gameObject);
        Assert.False(DecodedAudio.HasDeviceCopy(file), "the device copy goes with its last voice");
    }

    // apart, so that no local of the test keeps the clip alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (byte[] File, WeakReference<AudioClip> Clip) DecodeAClipOfABundleUnloadedWithoutItsObjects()
    {
        var bundle = ToneBundle();
        var clip = bundle.LoadAsset<AudioClip>("tone")!;
        // Passing false leaves the loaded clip alive, so it can still be decoded below.
        bundle.Unload(false);
        Assert.Equal(0.5f, AudioDevice.Decode(clip)!.Length, 3);
        return (clip.encodedData!, new WeakReference<AudioClip>(clip));
    }

    [Fact]
    public void A_clip_kept_after_its_bundle_went_keeps_its_samples_until_nothing_holds_it_and_unused_assets_are_unloaded()
    {
        var (file, weak) = DecodeAClipOfABundleUnloadedWithoutItsObjects();
        Assert.True(weak.TryGetTarget(out var held));
        Resources.UnloadUnusedAssets();
        Assert.True(DecodedAudio.Holds(file), "a clip still held keeps its samples");
        GC.KeepAlive(held);
        // KeepAlive holds the strong reference through the first unload; clearing it leaves only
        // the weak one for the second.
        held = null;

        Resources.UnloadUnusedAssets();

        Assert.False(weak.TryGetTarget(out _), "the test itself still held the clip");
        Assert.False(DecodedAudio.Holds(file));
    }
}
