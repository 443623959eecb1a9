/*
 * Checks what a second build does to an existing package: it rewrites only what differs, removes
 * its own outdated outputs and leaves other files alone. Each test builds once, changes the
 * content or the output, builds again and examines the report. Snapshot compares paths and write
 * times, so even rewriting a file with the same bytes counts as a change.
 */
namespace Pivra.Packer.Tests;

[Collection(EngineHostCollection.Name)]
public class RebuildTests
{
    [Fact]
    public void An_unchanged_rebuild_writes_nothing()
    {
        using var f = new PackFixture();
        Assert.True(f.Build().Ok);
        var before = f.Snapshot();

        var again = f.Build();

        Assert.True(again.Ok);
        Assert.Empty(again.Written);
        Assert.Empty(again.Removed);
        // Six bundles, two lists and ChannelId.txt make nine. The build record is not counted.
        Assert.Equal(9, again.Unchanged.Count);
        Assert.Equal(before, f.Snapshot());
    }

    [Fact]
    public void A_changed_script_rewrites_its_bundle_and_the_list_only()
    {
        using var f = new PackFixture();
        Assert.True(f.Build().Ok);
        File.AppendAllText(f.ContentFile("hall/hall_lua/ui/Login.lua"), "\n-- a new line\n");

        var report = f.Build();

        // The hall list must follow because it holds the bundle's checksum and size. The module's
        // list does not mention hall_lua, so it stays.
        Assert.Equal(new[] { "Manifeast.ablist", "hall_lua.abdata" }, report.Written.Order(StringComparer.Ordinal));
        var entry = f.ReadList("Manifeast.ablist").Single(e => e.Name == "hall_lua.abdata");
        Assert.Equal(PackFixture.Md5Of(f.OutFile("hall_lua.abdata")), entry.Md5);
    }

    [Fact]
    public void A_deleted_or_altered_output_is_written_again()
    {
        using var f = new PackFixture();
        Assert.True(f.Build().Ok);
        var original = File.ReadAllBytes(f.OutFile("hall_ui.abdata"));
        File.Delete(f.OutFile("fish/fish_art.abdata"));
        File.AppendAllText(f.OutFile("hall_ui.abdata"), "x");

        var report = f.Build();

        // No list is rewritten: the rebuilt bundles have the same bytes as before, so the listed
        // checksums still hold. This depends on packing being repeatable.
        Assert.Equal(new[] { "fish/fish_art.abdata", "hall_ui.abdata" }, report.Written.Order(StringComparer.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(f.OutFile("hall_ui.abdata")));
    }

    [Fact]
    public void Bundles_and_modules_gone_from_the_content_are_removed_from_the_package()
    {
        using var f = new PackFixture();
        Assert.True(f.Build().Ok);
        Directory.Delete(f.ContentFile("hall/hall_ui"), recursive: true);
        Directory.Delete(f.ContentFile("modules/fish"), recursive: true);
        File.WriteAllText(f.OutFile("notes.txt"), "not the packer's"); // a file no build wrote

        var report = f.Build();

        // A module that disappears takes its list with it, while the hall list stays and only
        // loses the entry.
        Assert.Equal(new[] { "fish/fishManifeast.ablist", "fish/fish_art.abdata", "fish/fish_lua.abdata", "hall_ui.abdata" }, report.Removed.Order(StringComparer.Ordinal));
        Assert.DoesNotContain(f.ReadList("Manifeast.ablist"), e => e.Name == "hall_ui.abdata");
        Assert.False(File.Exists(f.OutFile("hall_ui.abdata")));
        Assert.True(File.Exists(f.OutFile("notes.txt")));
    }

    [Fact]
    public void A_record_naming_a_file_outside_the_package_deletes_nothing_there()
    {
        using var f = new PackFixture();
        Assert.True(f.Build().Ok);
        var outside = Path.Combine(f.Root, "outside.txt");
        File.WriteAllText(outside, "keep");
        var state = f.OutFile(BuildState.FileName);
        // Makes the record claim an earlier output one level above the package, which a rebuild
        // would otherwise treat as outdated. The replacement takes effect only if the record
        // spells the name in exactly this quoted form.
        File.WriteAllText(state, File.ReadAllText(state).Replace("\"ChannelId.txt\"", "\"../outside.txt\""));

        var report = f.Build();

        Assert.Empty(report.Removed);
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void A_broken_rebuild_leaves_the_earlier_package_as_it_was()
    {
        using var f = new PackFixture();
        Assert.True(f.Build().Ok);
        var before = f.Snapshot();
        File.WriteAllText(f.ContentFile("hall/hall_ui/panel.prefab"), "{ \"name\": ");

        Assert.False(f.Build().Ok);
        // A bad source has to be found before anything is written or removed, since even a changed
        // write time would show here.
        Assert.Equal(before, f.Snapshot());
    }
}
