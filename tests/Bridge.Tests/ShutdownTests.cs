/*
 * Runs a scenario by starting the assembly of Program again with the scenario's name as argument;
 * the test passes on exit code 0 and otherwise shows the child's output.
 */
using System.Diagnostics;

namespace IO.Tests;

/// <summary>Stopping the network ends the process-wide loop for good, so these run in child processes.</summary>
public class ShutdownTests
{
    [Theory]
    [InlineData(StopAllScenario.Name)]
    [InlineData(SoakScenario.Name)]
    public void Scenario_passes_in_a_fresh_process(string scenario)
    {
        // Longer than the 60 second budget of the soak, so a slow soak can report its own state
        // before it would be killed.
        var (code, output) = RunChild(scenario, TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
    }

    private static (int Code, string Output) RunChild(string scenario, TimeSpan timeout)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add(scenario);
        using var child = Process.Start(start)!;
        // Both pipes are read while the child runs; a full pipe would block it and the wait would
        // time out.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(timeout))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        child.WaitForExit();
        return (child.ExitCode, stdout.Result + stderr.Result);
    }
}
