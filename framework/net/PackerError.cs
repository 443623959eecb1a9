namespace ioframework;

/// <summary>Outcome of one extraction step of <see cref="Extractor"/>.</summary>
public enum PackerError
{
    Success = 0,
    Running = 1,
    Failed = 2,
}
