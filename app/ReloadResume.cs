namespace Pivra;

/// <summary>
/// What a reload of the --scripts folder hands the new scripts, exported to them as
/// <c>Pivra.ReloadResume</c>: the hall enters <see cref="Module"/> again once the server offers it,
/// so a save brings the developer back to where they were.
/// </summary>
public static class ReloadResume
{
    /// <summary>The game module the player was in when the scripts were last restarted, or nil (the hall,
    /// no reload yet, or an ordinary run).</summary>
    public static string? Module { get; internal set; }
}
