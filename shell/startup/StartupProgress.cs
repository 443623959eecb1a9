namespace GameShell;

/// <summary>What start-up is doing: the step, files done of files to do, the file at hand, and a
/// message for the user when start-up cannot find what it needs.</summary>
public sealed class StartupProgress
{
    public const string ReleaseStep = "Releasing files";
    public const string ExtractStep = "Loading hall";
    public const string ScriptsStep = "Starting scripts";

    public string Step { get; private set; } = "";

    public int FilesDone { get; private set; }

    public int FilesToDo { get; private set; }

    /// <summary>The file being copied or loaded.</summary>
    public string Current { get; set; } = "";

    /// <summary>Set when start-up cannot go on as it should; the start-up screen shows it.</summary>
    public string? Message { get; set; }

    /// <summary>True once the scripts have been started (or tried to start).</summary>
    public bool Finished { get; private set; }

    /// <summary>Done as a fraction from 0 to 1.</summary>
    public float Fraction => FilesToDo <= 0 ? (Finished ? 1f : 0f) : Math.Min(1f, (float)FilesDone / FilesToDo);

    public void Begin(string step, int filesToDo)
    {
        Step = step;
        FilesDone = 0;
        FilesToDo = filesToDo;
        Current = "";
    }

    public void AddToDo(int files) => FilesToDo += files;

    public void Done() => FilesDone++;

    public void Finish() => Finished = true;

    public override string ToString() => $"{Step} {FilesDone}/{FilesToDo}";
}
