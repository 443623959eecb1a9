/*
 * Builds the fixture content and reads the package back to check its layout: bundle lists, stamps,
 * asset paths and types, and scripts as the shell's loader finds them. Each test creates its own
 * PackFixture and must call Build before it opens an output file. Contents are checked at two
 * levels, through BundleContainer.ReadTable for raw entries and through AssetBundle for loaded
 * objects. One test builds nothing and only compares names that the packer and the program must
 * share.
 */
using Google.Protobuf.Reflection;
using GameShell;
using PivraEngine;
using PivraLua;

namespace Pivra.Packer.Tests;

/// <summary>
/// The collection is defined with parallel running disabled, and each PackFixture here brings its
/// own engine host, so tests with such hosts do not overlap.
/// </summary>
[Collection(EngineHostCollection.Name)]
public class PackageLayoutTests
{
    /// <summary>
    /// This font must be installed: the packed entry is compared with its length, and
    /// FileInfo.Length throws when the file is missing.
    /// </summary>
    private const string SystemFont = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    [Fact]
    public void Lists_name_every_bundle_with_the_md5_and_size_of_its_packaged_file()
    {
        using var f = new PackFixture();
        var report = f.Build();
        Assert.True(report.Ok, string.Join("\n", report.Problems));

        Assert.Equal("pivra01", File.ReadAllText(f.OutFile("ChannelId.txt")));
        var hall = f.ReadList("Manifeast.ablist");
        // The comparison is by sequence, so the order of the list is checked along with its names.
        Assert.Equal(new[] { "hall_font.abdata", "hall_lua.abdata", "hall_proto.abdata", "hall_ui.abdata" }, hall.Select(e => e.Name));
        var fish = f.ReadList("fish/fishManifeast.ablist");
        Assert.Equal(new[] { "fish_art.abdata", "fish_lua.abdata" }, fish.Select(e => e.Name));

        // A module's list holds bare file names, so the module folder has to be put in front to
        // find the file. Checksum and size are those of the file on disk, stamps included, not of
        // the container inside it.
        foreach (var (list, folder) in new[] { (hall, ""), (fish, "fish/") })
            foreach (var (name, md5, size) in list)
            {
                var file = f.OutFile(folder + name);
                Assert.Equal(PackFixture.Md5Of(file), md5);
                Assert.Equal(new FileInfo(file).Length, size);
            }
    }

    [Fact]
    public void Every_bundle_is_a_container_behind_thirteen_stamps_of_its_file_name()
    {
        using var f = new PackFixture();
        Assert.True(f.Build().Ok);
        foreach (var relative in new[] { "hall_font.abdata", "hall_lua.abdata", "hall_proto.abdata", "hall_ui.abdata", "fish/fish_art.abdata", "fish/fish_lua.abdata" })
        {
            var file = File.ReadAllBytes(f.OutFile(relative));
            // The stamp is made from the file name alone; the folder takes no part, so
            // fish/fish_art.abdata is stamped as fish_art.abdata.
            var stamp = EncryptionFile.Stamp(Path.GetFileName(relative));
            for (int i = 0; i < 13; i++)
                Assert.Equal(stamp, file.AsSpan(i * stamp.Length, stamp.Length).ToArray());
            var container = f.Container(relative);
            // Exactly thirteen stamps may separate the two lengths, so nothing else is added
            // before or after the container.
            Assert.Equal(file.Length - 13 * stamp.Length, container.Length);
            Assert.NotEmpty(BundleContainer.ReadTable(container));
        }
    }

    [Fact]
    public void Script_bundles_hold_scripts_as_bytes_under_a_folder_named_like_the_bundle()
    {
        using var f = new PackFixture();
        Assert.True(f.Build().Ok);

        var hall = BundleContainer.ReadTable(f.Container("hall_lua.abdata"));
        Assert.All(hall, e => Assert.Equal(BundleAssetType.Text, e.Type));
        // The keys the script loader makes: the path after "/hall_lua/", ".bytes" read as ".lua".
        var keys = hall.Select(e => e.Path[(e.Path.IndexOf("/hall_lua/", StringComparison.Ordinal) + "/hall_lua/".Length)..].Replace(".bytes", ".lua"));
        // Keys are lower case although the sources are Main.lua and ui/Login.lua, so a lookup has
        // to use lower case as well.
        Assert.Equal(new[] { "main.lua", "pivrabase.lua", "ui/login.lua" }, keys.Order(StringComparer.Ordinal));
        Assert.Contains(LuaState.BaseScriptName, keys);

        var bundle = f.LoadBundle("hall_lua.abdata");
        // Scripts are compared byte for byte with their sources, so any conversion during packing
        // would fail here.
        Assert.Equal(File.ReadAllBytes(f.ContentFile("hall/hall_lua/Main.lua")), bundle.LoadAsset<TextAsset>("assets/hall_lua/main.bytes")!.bytes);
        Assert.Equal(File.ReadAllBytes(f.ContentFile("hall/hall_lua/ui/Login.lua")), bundle.LoadAsset<TextAsset>("assets/hall_lua/ui/login.bytes")!.bytes);
        Assert.Equal(LuaState.BaseScriptBytes(), bundle.LoadAsset<TextAsset>("assets/hall_lua/pivrabase.bytes")!.bytes);

        var module = BundleContainer.ReadTable(f.Container("fish/fish_lua.abdata"));
        // The module bundle holds its own script only; the base script is carried by hall_lua and
        // not repeated.
        Assert.Equal("assets/fish_lua/fishmain.bytes", Assert.Single(module).Path);
    }

    [Fact]
    public void The_shell_loader_finds_every_script_by_its_require_name()
    {
        using var f = new PackFixture();
        Assert.True(f.Build().Ok);
        var loader = new LuaLoader();
        // The last argument marks a bundle as belonging to a module, and ReadFile hands it back
        // through isModule for a script found there: false for hall_lua, true for fish_lua.
        loader.AddSearchBundle("hall_lua", f.LoadBundle("hall_lua.abdata"), false);
        loader.AddSearchBundle("fish_lua", f.LoadBundle("fish/fish_lua.abdata"), true);

        Assert.Equal(File.ReadAllBytes(f.ContentFile("hall/hall_lua/Main.lua")), loader.ReadFile("main.lua", out var isModule));
        Assert.False(isModule);
        Assert.Equal(File.ReadAllBytes(f.ContentFile("hall/hall_lua/ui/Login.lua")), loader.ReadFile("ui/login.lua"));
        Assert.Equal(LuaState.BaseScriptBytes(), loader.ReadFile(LuaState.BaseScriptName));
        Assert.Equal(File.ReadAllBytes(f.ContentFile("modules/fish/fish_lua/FishMain.lua")), loader.ReadFile("fishmain.lua", out isModule));
        Assert.True(isModule);
    }

    [Fact]
    public void The_list_names_and_the_released_modules_are_the_ones_the_program_reads()
    {
        // The packer and the program each hold these names. A change on one side alone would leave
        // the program looking for a list that was never written, so spelling such as "Manifeast"
        // has to match on both.
        Assert.Equal(AppConst.AssetsConfig + ".ablist", PackageBuilder.HallListName);
        Assert.Equal("fish" + AppConst.AssetsConfig + ".ablist", PackageBuilder.ModuleListName("fish"));
        Assert.Equal(AppInfo.InPackGameName, PackageBuilder.ReleasedModules);
    }

    [Fact]
    public void Svg_art_is_rasterised_at_its_own_size()
    {
        using var f = new PackFixture();
        Assert.True(f.Build().Ok);
        var entry = BundleContainer.ReadTable(f.Container("hall_ui.abdata")).Single(e => e.Path == "assets/hall_ui/button.png");
        // The entry's offset counts from the start of the container without stamps, so the slice
        // is the stored PNG itself. button.svg is packed under the name button.png.
        var png = f.Container("hall_ui.abdata").AsSpan((int)entry.Offset, (int)entry.Length).ToArray();

        using var bitmap = SkiaSharp.SKBitmap.Decode(png);
        Assert.Equal((40, 20), (bitmap.Width, bitmap.Height));
        // One pixel is taken from each half of the 40 by 20 picture, which shows that both colours
        // were drawn and in the right places.
        Assert.Equal(new SkiaSharp.SKColor(0xff, 0, 0), bitmap.GetPixel(10, 10));
        Assert.Equal(new SkiaSharp.SKColor(0xe0, 0xa0, 0x20), bitmap.GetPixel(30, 10));
        Assert.Equal(0, bitmap.GetPixel(39, 0).Alpha); // outside the rounded corner
    }

    [Fact]
    public void Art_sound_templates_font_and_descriptor_set_load_back_as_their_types()
    {
        using var f = new PackFixture();
        Assert.True(f.Build().Ok);

        var ui = f.LoadBundle("hall_ui.abdata");
        var types = BundleContainer.ReadTable(f.Container("hall_ui.abdata")).ToDictionary(e => e.Path, e => e.Type);
        Assert.Equal(BundleAssetType.Texture, types["assets/hall_ui/bg.png"]);
        Assert.Equal(BundleAssetType.Audio, types["assets/hall_ui/click.wav"]);
        Assert.Equal(BundleAssetType.Template, types["assets/hall_ui/panel.prefab"]);
        Assert.Equal(BundleAssetType.Texture, types["assets/hall_ui/button.png"]); // from button.svg
        // Assets also load by bare name, without folder or extension.
        var texture = ui.LoadAsset<Texture2D>("bg")!;
        Assert.Equal((4, 2), (texture.width, texture.height));
        Assert.NotNull(ui.LoadAsset<AudioClip>("click"));
        Assert.Equal("Panel", ui.LoadAsset<GameObject>("panel")!.name);

        var font = Assert.Single(BundleContainer.ReadTable(f.Container("hall_font.abdata")));
        // Equal length shows that the font collection was packed whole.
        Assert.Equal(("assets/hall_font/fonts/wqy-microhei.ttc", BundleAssetType.Font, new FileInfo(SystemFont).Length), (font.Path, font.Type, font.Length));
        Assert.NotNull(f.LoadBundle("hall_font.abdata").LoadAsset<Font>("wqy-microhei"));

        var descriptor = f.LoadBundle("hall_proto.abdata").LoadAsset<TextAsset>("demo")!;
        // The asset's bytes must parse as a serialized FileDescriptorSet, and the set must hold
        // demo.proto alone with its single message.
        var set = FileDescriptorSet.Parser.ParseFrom(descriptor.bytes);
        var proto = Assert.Single(set.File);
        Assert.Equal("demo.proto", proto.Name);
        Assert.Equal("Hello", Assert.Single(proto.MessageType).Name);
    }
}
