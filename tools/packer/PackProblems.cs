namespace Pivra.Packer;

/// <summary>One missing or bad source, named by its file.</summary>
public sealed record PackProblem(string File, string Message)
{
    public override string ToString() => File + ": " + Message;
}

/// <summary>Collects problems and warnings while a package is planned.</summary>
public sealed class PackReport
{
    public List<PackProblem> Problems { get; } = new();
    public List<string> Warnings { get; } = new();

    /// <summary>Output files written, relative to the output folder with '/' separators.</summary>
    public List<string> Written { get; } = new();

    /// <summary>Output files left as they were because their sources did not change.</summary>
    public List<string> Unchanged { get; } = new();

    /// <summary>Files of an earlier build that this build no longer produces, now deleted.</summary>
    public List<string> Removed { get; } = new();

    public bool Ok => Problems.Count == 0;

    public void Problem(string file, string message) => Problems.Add(new PackProblem(file, message));
}
