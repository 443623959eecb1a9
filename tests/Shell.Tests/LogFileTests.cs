/*
 * Checks the text file at Util.logPath that the entry component fills with engine messages. Each
 * test calls Entry() to start the component, logs, and reads the file straight back without
 * stepping a frame, so a message has to be readable there as soon as the log call returns. The
 * class shares one collection with the other shell tests because they use the same static engine
 * and shell state.
 */
using PivraEngine;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class LogFileTests : ShellTest
{
    [Fact]
    public void The_entry_component_writes_one_header_then_every_engine_message_with_its_line_breaks()
    {
        Directory.CreateDirectory(Application.persistentDataPath);
        // Old text is planted before Entry() so that appending to the file, instead of starting it
        // anew, would show.
        File.WriteAllText(Util.logPath, "left over from the last run\r\n");
        Entry();

        PivraEngine.Debug.Log("plain");
        PivraEngine.Debug.LogWarning("two\nlines\r\nand a third");
        Util.LogError("stamped");
        var fromThread = new Thread(() => PivraEngine.Debug.LogError("from another thread"));
        fromThread.Start();
        // Joining first makes the thread's message the last one in the file before it is read.
        fromThread.Join();

        var text = File.ReadAllText(Util.logPath);
        Assert.DoesNotContain("left over", text);
        // The + 2 keeps the header's own line break in the header, so text[header.Length..] begins
        // exactly at "plain".
        var header = text[..(text.IndexOf("\r\n", StringComparison.Ordinal) + 2)];
        Assert.Matches(@"^(0|-?[1-9]\d{0,3})\|.+\r\n$", header);
        Assert.True(DateTime.TryParse(header[(header.IndexOf('|') + 1)..^2], out _), header);
        Assert.Matches(@"^plain\r\ntwo\nlines\r\nand a third\r\n(0|-?[1-9]\d{0,3})\t\[Error\]stamped\r\nfrom another thread\r\n$", text[header.Length..]);
        Assert.NotEqual(0xEF, File.ReadAllBytes(Util.logPath)[0]); // no byte-order mark
    }

    [Fact]
    public void A_missing_data_root_is_created_for_the_log_file()
    {
        Assert.False(Directory.Exists(Application.persistentDataPath));
        Entry();
        PivraEngine.Debug.Log("first message");
        Assert.EndsWith("\r\nfirst message\r\n", File.ReadAllText(Util.logPath));
    }

    [Fact]
    public void The_log_file_stops_growing_once_the_entry_component_is_gone()
    {
        var main = Entry();
        PivraEngine.Debug.Log("while it lives");
        // DestroyImmediate takes effect at once, so the next message is logged with the component
        // already gone.
        PivraEngine.Object.DestroyImmediate(main.gameObject);
        PivraEngine.Debug.Log("after it is gone");
        var text = File.ReadAllText(Util.logPath);
        Assert.Contains("while it lives\r\n", text);
        Assert.DoesNotContain("after it is gone", text);
    }
}
