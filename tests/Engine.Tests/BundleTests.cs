/*
 * Exercises the asset bundle container end to end: bundles are built with AssetBundleWriter,
 * loaded back through AssetBundle, and checked for names, contents, caching, unloading and error
 * reports. Most cases start from SampleBundle, whose small PNG and WAV payloads come from the Png
 * and Wave helpers. The base class gives each test its own host, data folder and log capture.
 * Background requests finish only while that host is run, hence the Host.RunUntil calls. Failures
 * are expected as a null result plus an error in Log, not as an exception; only the writer throws.
 */
using System.Text;

namespace PivraEngine.Tests;

public class BundleTests : EngineTest
{
    // A 3 x 2 PNG header is enough for the size; the pixels are not decoded here.
    internal static byte[] Png(int width, int height)
    {
        // 33 bytes are the 8-byte signature plus one whole IHDR chunk: 4 length, 4 type, 13 data,
        // 4 checksum. Only the two sizes are filled in; the remaining data bytes and the checksum
        // stay zero.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // PNG stores integers big-endian, and the IHDR data starts at 16 (8 + 4 + 4), so the width
        // sits there and the height four bytes later.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        return bytes;
    }

    /// <summary>
    /// Builds a silent 16-bit PCM WAV file with a 44-byte header. Wave(8000, 1, 4000) has 4000 * 1
    /// * 2 = 8000 data bytes and plays for 4000 / 8000 = 0.5 s.
    /// </summary>
    internal static byte[] Wave(int rate, int channels, int frames)
    {
        var data = frames * channels * 2;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The u8 literals write the bare tag bytes; a string argument would be written with a
        // length prefix and break the header. The RIFF size leaves out its own 8-byte tag and
        // size, so it is 44 - 8 + data.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        return ms.ToArray();
    }

    /// <summary>
    /// One asset of each kind, cross-linked: the material names the shader by its declared name and
    /// the texture by path, and the prefab refers to the icon. The icon path is used twice, once as
    /// texture and once as sprite. The tests rely on exact values here, so a change to a name, size
    /// or number must be carried into their assertions.
    /// </summary>
    internal static byte[] SampleBundle() => new AssetBundleWriter()
        .AddText("Assets/Lua/Main.lua", "print('hi')")
        .Add("assets/ui/icon.png", BundleAssetType.Texture, Png(3, 2))
        .Add("assets/ui/icon.png", BundleAssetType.Sprite, Encoding.UTF8.GetBytes("{\"rect\":[1,0,2,2],\"pivot\":[0,1],\"border\":[1,0,0,0]}"))
        .Add("assets/sound/hit.wav", BundleAssetType.Audio, Wave(8000, 1, 4000))
        .Add("assets/fonts/main.ttf", BundleAssetType.Font, new byte[] { 0, 1, 0, 0, 9 })
        .Add("assets/shaders/wave.shader", BundleAssetType.Shader, Encoding.UTF8.GetBytes("{\"name\":\"Pivra/Wave\",\"fragment\":\"void main(){}\"}"))
        .Add("assets/materials/wave.mat", BundleAssetType.Material,
            Encoding.UTF8.GetBytes("{\"shader\":\"Pivra/Wave\",\"colors\":{\"_Color\":\"#FF000080\"},\"floats\":{\"_Speed\":2.5},\"textures\":{\"_MainTex\":\"assets/ui/icon.png\"}}"))
        .Add("assets/prefabs/panel.prefab", BundleAssetType.Template,
            Encoding.UTF8.GetBytes("{\"name\":\"Panel\",\"components\":[{\"type\":\"PivraEngine.Tests.Holder\",\"fields\":{\"icon\":{\"asset\":\"icon\"},\"count\":3}}]}"))
        .ToArray();

    [Fact]
    public void Every_asset_kind_round_trips_through_the_container()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle())!;
        Assert.NotNull(bundle);
        // Eight entries give seven names, because the texture and the sprite share a path. Names
        // come back in the order added and in lower case, although the script was added as
        // "Assets/Lua/Main.lua".
        Assert.Equal(new[] { "assets/lua/main.lua", "assets/ui/icon.png", "assets/sound/hit.wav", "assets/fonts/main.ttf",
            "assets/shaders/wave.shader", "assets/materials/wave.mat", "assets/prefabs/panel.prefab" }, bundle.GetAllAssetNames());

        Assert.Equal("print('hi')", bundle.LoadAsset<TextAsset>("Main")!.text);
        var texture = bundle.LoadAsset<Texture2D>("icon")!;
        Assert.Equal((3, 2), (texture.width, texture.height));
        var sprite = bundle.LoadAsset<Sprite>("icon")!;
        Assert.Same(texture, sprite.texture);
        Assert.Equal(new Rect(1, 0, 2, 2), sprite.rect);
        // The stored pivot is a fraction of the rect and the loaded one is in pixels: (0, 1) times
        // the 2 x 2 size gives (0, 2).
        Assert.Equal(new Vector2(0, 2), sprite.pivot);
        var clip = bundle.LoadAsset<AudioClip>("HIT")!;
        Assert.Equal((8000, 1, 0.5f), (clip.frequency, clip.channels, clip.length));
        // "main" is also the short name of the script, and "wave" fits both shader and material;
        // the requested type decides which asset is returned.
        Assert.Equal(5, bundle.LoadAsset<Font>("main")!.fontData!.Length);
        var shader = bundle.LoadAsset<Shader>("wave")!;
        Assert.Same(shader, Shader.Find("Pivra/Wave"));
        var material = bundle.LoadAsset<Material>("wave")!;
        Assert.Same(shader, material.shader);
        Assert.Equal(2.5f, material.GetFloat("_Speed"));
        Assert.Same(texture, material.mainTexture);
        var template = bundle.LoadAsset<GameObject>("panel")!;
        Assert.True(template.isTemplate);
        Assert.Same(sprite.texture, template.GetComponent<Holder>()!.icon!.texture);
    }

    [Theory]
    [InlineData("main")]
    [InlineData("MAIN")]
    [InlineData("assets/lua/main.lua")]
    [InlineData("Assets/Lua/Main.lua")]
    [InlineData("assets/lua/main")]
    public void Assets_are_found_by_short_name_or_path_in_any_case(string name)
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle())!;
        var first = bundle.LoadAsset(name);
        Assert.IsType<TextAsset>(first);
        // The same instance must come back whichever spelling was used first, so a loaded asset is
        // cached per asset and not per requested name.
        Assert.Same(first, bundle.LoadAsset<TextAsset>("main"));
    }

    [Fact]
    public void Asking_for_the_wrong_type_or_an_unknown_name_gives_nothing()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle())!;
        Assert.Null(bundle.LoadAsset<AudioClip>("main"));
        Assert.Null(bundle.LoadAsset("missing"));
        Assert.Null(bundle.LoadAsset("ui/main.lua")); // a partial folder path is not a path
        Assert.False(bundle.Contains("missing"));
    }

    [Fact]
    public void Loads_from_a_file_now_and_in_the_background()
    {
        var path = Path.Combine(DataRoot, "hall.abdata");
        var writer = new AssetBundleWriter().AddText("a/readme.txt", "file bundle");
        writer.WriteFile(path);

        var now = AssetBundle.LoadFromFile(path)!;
        Assert.Equal("hall.abdata", now.name);
        now.Unload(false);

        var request = AssetBundle.LoadFromFileAsync(path);
        Assert.False(request.isDone);
        Assert.True(Host.RunUntil(() => request.isDone));
        var bundle = request.assetBundle!;
        var assetRequest = bundle.LoadAssetAsync<TextAsset>("README");
        Assert.True(Host.RunUntil(() => assetRequest.isDone));
        Assert.Equal("file bundle", ((TextAsset)assetRequest.asset!).text);
    }

    [Fact]
    public void A_container_that_starts_inside_a_file_loads_from_its_offset_and_reads_its_payloads_when_asked()
    {
        // File.WriteAllBytes does not create missing folders, so the data root has to exist first.
        Directory.CreateDirectory(DataRoot);
        var path = Path.Combine(DataRoot, "stamped.abdata");
        var stamp = Encoding.UTF8.GetBytes("STAMPSTAMP");
        File.WriteAllBytes(path, stamp.Concat(SampleBundle()).ToArray());

        // Read from the start, the file begins with the stamp instead of the container's tag. The
        // next two calls use the right offset with a wrong checksum, then an offset of 1,048,576,
        // far past the end of the file. A checksum argument of 0, as in the load below, skips that
        // comparison.
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.True(Log.Has(LogType.Error, "not a bundle"));
        Assert.Null(AssetBundle.LoadFromFile(path, 1, (ulong)stamp.Length));
        Assert.True(Log.Has(LogType.Error, "CRC-32"));
        Assert.Null(AssetBundle.LoadFromFile(path, 0, 1 << 20));
        Assert.True(Log.Has(LogType.Error, "shorter"));

        var request = AssetBundle.LoadFromFileAsync(path, 0, (ulong)stamp.Length);
        Assert.True(Host.RunUntil(() => request.isDone));
        var bundle = request.assetBundle!;
        Assert.Equal("stamped.abdata", bundle.name);
        // replaced by a rename, as the start-up's release writes: the bundle still reads the file it opened
        var replacement = path + ".part";
        // The replacement holds the same asset path with other text, so a bundle that reopened its
        // file by path would return "other".
        File.WriteAllBytes(replacement, new AssetBundleWriter().AddText("assets/lua/main.lua", "other").ToArray());
        File.Move(replacement, path, overwrite: true);
        Assert.Equal("print('hi')", bundle.LoadAsset<TextAsset>("Main")!.text);
        Assert.Equal((3, 2), (bundle.LoadAsset<Texture2D>("icon")!.width, bundle.LoadAsset<Texture2D>("icon")!.height));
    }

    [Fact]
    public void A_payload_changed_in_its_file_after_the_load_gives_an_error_and_not_the_changed_bytes()
    {
        var path = Path.Combine(DataRoot, "hall.abdata");
        new AssetBundleWriter().AddText("a/first.txt", "first").AddText("a/second.txt", "second").WriteFile(path);
        var bundle = AssetBundle.LoadFromFile(path)!;
        Assert.Equal("first", bundle.LoadAsset<TextAsset>("first")!.text);

        var bytes = File.ReadAllBytes(path);
        // The word also occurs in the stored path "a/second.txt", which lies in the table ahead of
        // the payloads; the last match is the payload itself. The new text has the same length, so
        // no offset moves.
        var at = bytes.AsSpan().LastIndexOf("second"u8);
        "SECOND"u8.CopyTo(bytes.AsSpan(at));
        // Writes into the existing file rather than replacing it, so the bundle's open file sees
        // the new bytes. The sharing mode is needed because the bundle still holds the file open.
        using (var same = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) same.Write(bytes);

        Assert.Null(bundle.LoadAsset<TextAsset>("second"));
        Assert.True(Log.Has(LogType.Error, "changed in the file"));
        Assert.Equal("first", bundle.LoadAsset<TextAsset>("first")!.text);
    }

    [Fact]
    public void A_routine_can_wait_for_background_loads()
    {
        var bytes = SampleBundle();
        string? text = null;
        System.Collections.IEnumerator Load()
        {
            var create = AssetBundle.LoadFromMemoryAsync(bytes);
            yield return create;
            var request = create.assetBundle!.LoadAssetAsync<TextAsset>("main");
            yield return request;
            text = ((TextAsset)request.asset!).text;
        }
        // The coroutine needs a component to own it, and it advances only while the host runs.
        var runner = new GameObject("runner").AddComponent<MonoBehaviour>();
        var co = runner.StartCoroutine(Load());
        Assert.True(Host.RunUntil(() => co.isDone));
        Assert.Equal("print('hi')", text);
    }

    [Fact]
    public void Unloading_with_objects_destroys_them_and_without_keeps_them()
    {
        var bytes = SampleBundle();
        var keep = AssetBundle.LoadFromMemory(bytes)!;
        var kept = keep.LoadAsset<TextAsset>("main")!;
        keep.Unload(false);
        // An engine object converts to true while it is alive and to false once destroyed, so
        // these assertions test lifetime and not the reference.
        Assert.True(kept);
        Assert.Equal("print('hi')", kept.text);
        Assert.Null(keep.LoadAsset("main"));
        Assert.True(Log.Has(LogType.Error, "unloaded"));

        var drop = AssetBundle.LoadFromMemory(bytes)!;
        var text = drop.LoadAsset<TextAsset>("main")!;
        var template = drop.LoadAsset<GameObject>("panel")!;
        var instance = Object.Instantiate(template);
        drop.Unload(true);
        Assert.False(text);
        Assert.False(template);
        Assert.True(instance); // scene copies are not assets of the bundle
        Assert.DoesNotContain(drop, AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// Each row holds a label, the damaged bytes and a text the error must contain. Every change is
    /// made on a slice or a clone, so the rows do not affect each other.
    /// </summary>
    public static IEnumerable<object[]> Damage()
    {
        var good = SampleBundle();
        yield return new object[] { "empty", Array.Empty<byte>(), "too short" };
        yield return new object[] { "not a bundle", Encoding.ASCII.GetBytes("PK\x03\x04 this is a zip file, not ours"), "PVAB" };
        yield return new object[] { "truncated table", good[..40], "truncated" };
        yield return new object[] { "truncated payloads", good[..^10], "truncated" };
        var flippedTable = (byte[])good.Clone();
        flippedTable[30] ^= 0x20;
        yield return new object[] { "corrupt table", flippedTable, "corrupt" };
        var flippedPayload = (byte[])good.Clone();
        // The third byte from the end lies in the last payload. A load from memory must reject it
        // at once, before any asset is requested.
        flippedPayload[^3] ^= 0xFF;
        yield return new object[] { "corrupt payload", flippedPayload, "corrupt" };
        var version = (byte[])good.Clone();
        // The version follows the four-byte tag, and the error has to name the number found.
        version[4] = 9;
        yield return new object[] { "future version", version, "version 9" };
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_container_gives_no_bundle_and_one_clear_error(string what, byte[] bytes, string reason)
    {
        Assert.Null(AssetBundle.LoadFromMemory(bytes));
        var request = AssetBundle.LoadFromMemoryAsync(bytes);
        Assert.True(Host.RunUntil(() => request.isDone));
        Assert.Null(request.assetBundle);
        // Two matching errors in all, one from the direct load and one from the background load.
        Assert.Equal(2, Log.Messages.Count(m => m.Type == LogType.Error && m.Text.Contains(reason)));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        _ = what;
    }

    [Fact]
    public void A_missing_file_gives_no_bundle_and_an_error()
    {
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(DataRoot, "nope.abdata")));
        Assert.True(Log.Has(LogType.Error, "nope.abdata"));
    }

    [Fact]
    public void A_bad_asset_payload_fails_alone()
    {
        // The writer stores payload bytes without parsing them, so the broken JSON shows up only
        // when that asset is loaded. The bundle and its other asset stay usable.
        var bytes = new AssetBundleWriter()
            .Add("broken.prefab", BundleAssetType.Template, Encoding.UTF8.GetBytes("{ not json"))
            .AddText("fine.txt", "ok")
            .ToArray();
        var bundle = AssetBundle.LoadFromMemory(bytes)!;
        Assert.Null(bundle.LoadAsset("broken"));
        Assert.True(Log.Has(LogType.Error, "broken.prefab"));
        Assert.Equal("ok", bundle.LoadAsset<TextAsset>("fine")!.text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a//b")]
    [InlineData("../escape.txt")]
    public void The_writer_refuses_paths_it_cannot_store(string path) =>
        Assert.Throws<ArgumentException>(() => new AssetBundleWriter().AddText(path, "x"));
}

/// <summary>
/// Component that prefab JSON fills by field name. SampleBundle refers to it by its full type name,
/// so renaming the class, its namespace or the icon and count fields breaks the prefab there.
/// </summary>
public class Holder : MonoBehaviour
{
    public Sprite? icon;
    public int count;
    public GameObject? target;
    /// <summary>
    /// The attribute opens a private field to serialization; SecretName lets tests read the result.
    /// </summary>
    [SerializeField] private string _secretName = "";
    public List<int> numbers = new();
    public string SecretName => _secretName;
}
