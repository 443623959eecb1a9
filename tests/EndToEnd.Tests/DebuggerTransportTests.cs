/*
 * Exercises SourceMap and DapConnection directly, with no game running. For the transport, a plain
 * TcpClient plays the editor and writes raw framed messages, while the test takes the parsed
 * requests from the connection as the program would, through Take.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Pivra.Debugger;

namespace Pivra.EndToEnd.Tests;

/// <summary>The debugger's source paths and its transport on a real loopback socket.</summary>
public sealed class DebuggerTransportTests
{
    [Theory]
    // a packaged module's script, by its source under content/modules/MODULE/BUNDLE/
    [InlineData("/repo/content/modules/fish/fish_lua/fish/Main.lua", "fish.main")]
    // a hall script, under content/hall/BUNDLE/
    [InlineData("/repo/content/hall/hall_lua/HallModules.lua", "hallmodules")]
    [InlineData(@"C:\repo\content\hall\hall_lua\HallModules.lua", "hallmodules")]
    // a --scripts folder's script, below that folder
    [InlineData("/work/my-scripts/ui/Login.lua", "ui.login")]
    // anywhere else: its file name
    [InlineData("/somewhere/Tool.lua", "tool")]
    public void A_breakpoint_path_maps_to_the_module_name_its_script_runs_under(string path, string key)
    {
        // KeysOf has to come before PathOf on the same map: these paths need not exist on disk and
        // no content folder is set, so the way back rests on what the first lookup left in the
        // map.
        var map = new SourceMap();
        map.AddScriptFolder("/work/my-scripts");
        Assert.Equal(key, map.KeysOf(path)[0]);
        // and a frame of that module shows the same file again
        Assert.Equal(path, map.PathOf("@" + key));
    }

    [Fact]
    public void A_frame_of_a_module_no_breakpoint_named_is_found_in_the_content_folder()
    {
        // No KeysOf call comes first here, so the answers must come from the content folder. In
        // Lua chunk names "@" marks a file and "=" a literal name, hence no path for the last one.
        var content = Path.Combine(TestFolders.Repository(), "content");
        var map = new SourceMap { ContentFolder = content };
        Assert.Equal(Path.Combine(content, "modules", "fish", "fish_lua", "fish", "Main.lua"), map.PathOf("@fish.Main"));
        Assert.Equal(Path.Combine(content, "hall", "hall_lua", "HallNet.lua"), map.PathOf("@HallNet"));
        Assert.Null(map.PathOf("@no.such.Module"));
        Assert.Null(map.PathOf("=[entry]"));
    }

    /// <summary>
    /// The body {oops is exactly the 5 bytes its header announces, so only the JSON is bad and the
    /// next header is still found where it should be.
    /// </summary>
    [Fact]
    public void Bad_messages_are_skipped_or_end_only_their_connection_and_the_next_request_still_arrives()
    {
        using var connection = new DapConnection(0);
        using (var first = Connect(connection.Port))
        {
            // not JSON, then not a request: skipped, the connection stays
            Write(first, "Content-Length: 5\r\n\r\n{oops");
            Write(first, Frame("""{"seq":1,"type":"event","event":"x"}"""));
            Write(first, Frame("""{"seq":2,"type":"request","command":"threads"}"""));
            // The first request to come out has seq 2, which shows that neither message before it
            // was handed on.
            Assert.Equal(2, Take(connection)["seq"]!.GetValue<int>());
            // a length beyond the bound ends this connection
            Write(first, $"Content-Length: {DapConnection.MaxMessageBytes + 1}\r\n\r\n");
            first.ReceiveTimeout = 10000;
            // A read of 0 bytes means the other end closed the connection; one left open would run
            // into the 10 second timeout and throw instead.
            Assert.Equal(0, first.GetStream().Read(new byte[16]));
        }
        using var second = Connect(connection.Port);
        Write(second, Frame("""{"seq":3,"type":"request","command":"initialize","arguments":{"adapterID":"t"}}"""));
        Assert.Equal("initialize", (string?)Take(connection)["command"]);
        // Sent only after Take has returned the second client's request, so that client is known
        // to be the connected one.
        connection.Send(new JsonObject { ["seq"] = 1, ["type"] = "event", ["event"] = "initialized" });
        var reply = new byte[256];
        second.ReceiveTimeout = 10000;
        var text = Encoding.UTF8.GetString(reply, 0, second.GetStream().Read(reply));
        Assert.Equal(Frame("""{"seq":1,"type":"event","event":"initialized"}"""), text);
    }

    private static TcpClient Connect(int port)
    {
        var client = new TcpClient();
        client.Connect("127.0.0.1", port);
        return client;
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters: an "é" in the JSON adds 2.
    /// </summary>
    private static string Frame(string json) => $"Content-Length: {Encoding.UTF8.GetByteCount(json)}\r\n\r\n{json}";

    private static void Write(TcpClient client, string text) => client.GetStream().Write(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Waits in steps of at most a second and looks again after each, so a wait that ends with
    /// nothing to take is harmless; the test fails once 30 seconds have passed.
    /// </summary>
    private static JsonObject Take(DapConnection connection)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        JsonObject? request;
        while (!connection.TryTake(out request))
        {
            Assert.True(DateTime.UtcNow < limit, "no request arrived");
            connection.WaitForRequest(TimeSpan.FromSeconds(1));
        }
        return request;
    }
}
