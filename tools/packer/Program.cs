/*
 * Turns the command line into one package build and its outcome into console lines and an exit
 * code. The top-level statement hands the arguments and both console writers to Run, whose return
 * value becomes the process exit code. Run parses the options, calls PackageBuilder.Build once,
 * then prints from the returned PackReport: warnings and problems to the error writer, the results
 * of a good build to the output writer.
 */
using Pivra.Packer;

return PackerCommand.Run(args, Console.Out, Console.Error);

namespace Pivra.Packer
{
    /// <summary>pivra-packer --content DIR --out DIR: builds the packaged files; exit 0 when done,
    /// 1 when a source is missing or bad (each named on its own line; with --lint-errors a lint warning
    /// counts as bad), 2 for a wrong command line.</summary>
    public static class PackerCommand
    {
        public const string Usage = "usage: dotnet run --project tools/packer -- --content DIR --out DIR [--lint-errors]\n"
            + "  --lint-errors   fail the build on any luacheck warning (they are shown as warnings otherwise)";

        public static int Run(string[] args, TextWriter output, TextWriter errors)
        {
            string? content = null, outDir = null;
            var lintErrors = false;
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    // The guard sends a trailing "--content" without a value to the default case.
                    // Any next argument is taken as the value: "--content --out x" sets content to
                    // "--out", then fails on "x" with 2.
                    case "--content" when i + 1 < args.Length: content = args[++i]; break;
                    case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                    case "--lint-errors": lintErrors = true; break;
                    case "--help" or "-h": output.WriteLine(Usage); return 0;
                    default:
                        errors.WriteLine("packer: unknown or incomplete option " + args[i]);
                        errors.WriteLine(Usage);
                        return 2;
                }
            }
            if (content is null || outDir is null)
            {
                errors.WriteLine(Usage);
                return 2;
            }

            PackReport report;
            try
            {
                report = PackageBuilder.Build(content, outDir, lintErrors);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The report is lost here, so its warnings go unprinted, and some outputs may
                // already have been replaced; other exception types pass through to the caller.
                errors.WriteLine("packer: error: cannot write the package: " + e.Message);
                return 1;
            }
            foreach (var warning in report.Warnings) errors.WriteLine("packer: warning: " + warning);
            foreach (var problem in report.Problems) errors.WriteLine("packer: error: " + problem);
            if (!report.Ok)
            {
                // Holds because Build returns on source problems before it creates the output
                // folder.
                errors.WriteLine($"packer: {report.Problems.Count} source problem(s); nothing was written");
                return 1;
            }
            foreach (var file in report.Written) output.WriteLine("packer: wrote " + file);
            foreach (var file in report.Removed) output.WriteLine("packer: removed " + file);
            output.WriteLine($"packer: {report.Written.Count} written, {report.Unchanged.Count} unchanged, {report.Removed.Count} removed in {Path.GetFullPath(outDir)}");
            return 0;
        }
    }
}
