namespace GameShell;

/// <summary>When the build's resources were made, "yyyy-MM-dd HH:mm:ss" local time. The constant
/// <see cref="BuildTime"/> is written into obj/ by the build (see Shell.csproj).</summary>
public static partial class ResBuildTime;
