namespace Pivra.Bench;

/// <summary>The options after the suite's name: <c>-- SUITE --name value --flag</c>.</summary>
public static class BenchOptions
{
    private static string[] s_args = [];

    public static void Set(string[] args) => s_args = args;

    /// <summary>The value after <paramref name="name"/>, or null when it is not given.</summary>
    public static string? Value(string name)
    {
        int i = Array.IndexOf(s_args, name);
        return i >= 0 && i + 1 < s_args.Length ? s_args[i + 1] : null;
    }

    public static bool Flag(string name) => Array.IndexOf(s_args, name) >= 0;
}
