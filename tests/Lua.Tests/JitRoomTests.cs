using System.Diagnostics;
using System.Globalization;

namespace PivraLua.Tests;

/// <summary>
/// LuaJIT needs free address space within about 1 GB of its own code for its machine code. A child
/// process (the squeeze would starve every other test of this process) loads the VM as the program
/// does, then takes every free page within 1.5 GB of LuaJIT, as the runtime's reservations, thread
/// stacks and malloc arenas do in a long-running process, and runs a hot loop with the JIT on and off.
/// </summary>
public sealed class JitRoomTests
{
    [Theory]
    [InlineData("with-room", true)]
    [InlineData("without-room", false)]
    public async Task With_the_address_space_around_LuaJIT_taken_scripts_still_compile_only_with_the_room_kept_at_load(string mode, bool compiles)
    {
        var output = await RunSqueeze(mode);
        var values = output.Split('\n', StringSplitOptions.TrimEntries)
            .Select(line => line.Split(' '))
            .Where(words => words.Length == 2)
            .ToDictionary(words => words[0], words => words[1]);

        Assert.True(values.ContainsKey("ratio"), output);
        Assert.Equal("0", values["free-kb"]); // the squeeze left nothing within reach
        Assert.Equal(compiles ? "true" : "false", values["jit-compiles"]);
        int traces = int.Parse(values["traces"], CultureInfo.InvariantCulture);
        // The traces say whether machine code was placed (a trace whose code finds no room is
        // aborted); the loop's speed beside the interpreter's is printed, not asserted, since a
        // loaded machine moves it.
        if (compiles)
        {
            Assert.True(traces > 0, output);
            Assert.DoesNotContain("no room for its machine code", output);
        }
        else
        {
            Assert.Equal(0, traces);
            Assert.Single(output.Split('\n'), line => line.Contains("no room for its machine code")); // said once
        }
    }

    private static async Task<string> RunSqueeze(string mode)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pivra.LuaSqueeze.dll"));
        start.ArgumentList.Add(mode);
        var process = Process.Start(start)!;
        try
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(timeout.Token);
            string text = await output + await errors;
            Assert.True(process.ExitCode == 0, text);
            return text;
        }
        finally { ChildProcess.End(process); }
    }
}
