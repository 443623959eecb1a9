/*
 * Runs protoc as a child process to turn one .proto file and its imports into descriptor set
 * bytes. Compile finds the program through ProtocPath, lets it write to a uniquely named temporary
 * file, reads that back and deletes it.
 */
using System.Diagnostics;
using System.Reflection;

namespace Pivra.Packer;

/// <summary>Compiles a .proto file (with its imports) into a binary descriptor set with protoc.</summary>
public static class DescriptorSetCompiler
{
    /// <summary>
    /// Looks up a key and value pair recorded in the assembly as an attribute; null when the key is
    /// absent.
    /// </summary>
    private static string? Metadata(string key) =>
        typeof(DescriptorSetCompiler).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value;

    /// <summary>protoc from the build's Grpc.Tools package, or PIVRA_PROTOC when set.</summary>
    public static string? ProtocPath =>
        Environment.GetEnvironmentVariable("PIVRA_PROTOC") is { Length: > 0 } set ? set : Metadata("ProtocPath");

    /// <summary>The descriptor set bytes, or null with <paramref name="problem"/> saying why.</summary>
    public static byte[]? Compile(string protoFile, out string? problem)
    {
        problem = null;
        var protoc = ProtocPath;
        if (string.IsNullOrEmpty(protoc) || !File.Exists(protoc))
        {
            problem = "protoc was not found (" + (protoc ?? "no path recorded at build") + ")";
            return null;
        }
        var output = Path.Combine(Path.GetTempPath(), "pivra-packer-" + Guid.NewGuid().ToString("N") + ".pb");
        var start = new ProcessStartInfo(protoc)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // protoc wants its input to lie under a --proto_path, so the file's own folder is given as
        // one and only the bare name is passed as input. Imports are searched there first, then in
        // the recorded include folder.
        start.ArgumentList.Add("--proto_path=" + Path.GetDirectoryName(protoFile));
        if (Metadata("ProtocIncludePath") is { Length: > 0 } include) start.ArgumentList.Add("--proto_path=" + include);
        start.ArgumentList.Add("--include_imports");
        start.ArgumentList.Add("--descriptor_set_out=" + output);
        start.ArgumentList.Add(Path.GetFileName(protoFile));
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("protoc did not start");
            // Read in the background while standard output is drained below: reading the two one
            // after the other could hang both processes once the unread pipe was full.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                problem = "protoc failed: " + errors.Result.Trim();
                return null;
            }
            return File.ReadAllBytes(output);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            problem = "protoc could not run: " + e.Message;
            return null;
        }
        finally
        {
            // Runs after success and failure alike; the file may be absent when protoc stopped
            // before writing it.
            if (File.Exists(output)) File.Delete(output);
        }
    }
}
