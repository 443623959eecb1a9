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

    /// <summary>A duration as "{days}天{hours}小时": any part of an hour counts as a whole hour,
    /// and 24 hours make a day, so "86399" gives "1天0小时" and "3601" gives "0天2小时".</summary>
    /// <param name="time">Seconds, as a decimal integer in a string ("90000").</param>
    /// <returns>The days and the hours under a day; "" when <paramref name="time"/> is not an integer.</returns>
    public static string GetTimeFormat(string time)
    {
        if (!long.TryParse(time, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) return "";
        // rounded up before the split, so that the hours never show 24 (division truncates toward zero,
        // which is already up for a negative count)
        var totalHours = seconds / 3600 + (seconds % 3600 > 0 ? 1 : 0);
        return string.Format(CultureInfo.InvariantCulture, "{0}天{1}小时", totalHours / 24, totalHours % 24);
    }

    /// <summary>A random integer from the shared generator, at least <paramref name="min"/> and below
    /// <paramref name="max"/>: the upper bound is exclusive, so <c>Random(1, 3)</c> gives 1 or 2, never 3.</summary>
    /// <param name="min">The smallest result (inclusive).</param>
    /// <param name="max">One above the largest result (exclusive); equal to <paramref name="min"/> gives <paramref name="min"/>.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="max"/> is less than <paramref name="min"/>.</exception>
    public static int Random(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A random float with min ≤ result ≤ max: unlike <see cref="Random"/>, both bounds can come out.</summary>
    public static float RandomF(float min, float max)
    {
        // 2^24 + 1 even steps from 0 to 1, both ends included
        const int steps = 1 << 24;
        var t = System.Random.Shared.Next(steps + 1) / (double)steps;
        return (float)(min + (max - (double)min) * t);
    }
}
