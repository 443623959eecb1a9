using System.Globalization;

namespace GameShell;

/// <summary>Time stamps, durations as text and random numbers for the scripts.</summary>
public static partial class Util
{
    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, the fraction cut off.</summary>
    public static long GetTime() => (long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>Time since 1970-01-01 00:00 UTC rounded to the nearest whole unit (ties to even):
    /// seconds when <paramref name="bflag"/>, milliseconds otherwise.</summary>
    public static long GetTimeStamp(bool bflag)
    {
        var since = DateTime.UtcNow - DateTime.UnixEpoch;
        return Convert.ToInt64(bflag ? since.TotalSeconds : since.TotalMilliseconds);
    }

    /// <summary>A decimal count of seconds as "{days}天{hours}小时", the hours left over rounded up;
    /// "" when the text is not an integer.</summary>
    public static string GetTimeFormat(string time)
    {
        if (!long.TryParse(time, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) return "";
        var days = seconds / 86400;
        var hours = (long)Math.Ceiling((seconds % 86400) / 3600.0);
        return string.Format(CultureInfo.InvariantCulture, "{0}天{1}小时", days, hours);
    }

    /// <summary>A random integer with min ≤ result &lt; max (min when they are equal).</summary>
    public static int Random(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A random float with min ≤ result ≤ max.</summary>
    public static float RandomF(float min, float max)
    {
        // 2^24 + 1 even steps from 0 to 1, both ends included
        const int steps = 1 << 24;
        var t = System.Random.Shared.Next(steps + 1) / (double)steps;
        return (float)(min + (max - (double)min) * t);
    }
}
