namespace PivraEngine;

/// <summary>Float helpers in the engine's vocabulary.</summary>
public static class Mathf
{
    /// <summary>π, 3.14159…</summary>
    public const float PI = MathF.PI;
    /// <summary>Multiply degrees by it to get radians (π / 180).</summary>
    public const float Deg2Rad = MathF.PI / 180f;
    /// <summary>Multiply radians by it to get degrees (180 / π).</summary>
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>The smallest positive float (about 1.4e-45), not a tolerance: compare with <see cref="Approximately"/>.</summary>
    public const float Epsilon = float.Epsilon;
    /// <summary>Positive infinity.</summary>
    public const float Infinity = float.PositiveInfinity;
    /// <summary>Negative infinity.</summary>
    public const float NegativeInfinity = float.NegativeInfinity;

    /// <summary>The absolute value.</summary>
    public static float Abs(float f) => MathF.Abs(f);
    /// <summary>The absolute value.</summary>
    public static int Abs(int v) => Math.Abs(v);
    /// <summary>The smaller of the two.</summary>
    public static float Min(float a, float b) => a < b ? a : b;
    /// <summary>The larger of the two.</summary>
    public static float Max(float a, float b) => a > b ? a : b;
    /// <summary>The smaller of the two.</summary>
    public static int Min(int a, int b) => a < b ? a : b;
    /// <summary>The larger of the two.</summary>
    public static int Max(int a, int b) => a > b ? a : b;
    /// <summary>The square root; NaN for a negative number.</summary>
    public static float Sqrt(float f) => MathF.Sqrt(f);
    /// <summary>The sine of an angle in radians (not degrees).</summary>
    public static float Sin(float f) => MathF.Sin(f);
    /// <summary>The cosine of an angle in radians (not degrees).</summary>
    public static float Cos(float f) => MathF.Cos(f);
    /// <summary>The tangent of an angle in radians (not degrees).</summary>
    public static float Tan(float f) => MathF.Tan(f);
    /// <summary>The angle in radians, −π/2 to π/2, whose sine it is; NaN outside −1 to 1.</summary>
    public static float Asin(float f) => MathF.Asin(f);
    /// <summary>The angle in radians, 0 to π, whose cosine it is; NaN outside −1 to 1.</summary>
    public static float Acos(float f) => MathF.Acos(f);
    /// <summary>The angle in radians, −π to π, of the point (<paramref name="x"/>, <paramref name="y"/>); note y comes first.</summary>
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    /// <summary><paramref name="f"/> to the power <paramref name="p"/>.</summary>
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    /// <summary>The largest whole number not above it.</summary>
    public static float Floor(float f) => MathF.Floor(f);
    /// <summary>The smallest whole number not below it.</summary>
    public static float Ceil(float f) => MathF.Ceiling(f);
    /// <summary>The nearest whole number; halves go to the even one (2.5 gives 2).</summary>
    public static float Round(float f) => MathF.Round(f);
    /// <summary><see cref="Floor"/> as an integer.</summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    /// <summary><see cref="Ceil"/> as an integer.</summary>
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    /// <summary><see cref="Round"/> as an integer: halves go to the even one.</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f);
    /// <summary>1 for 0 or more, −1 below 0 (never 0).</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    /// <summary><paramref name="value"/> kept between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    /// <summary><paramref name="value"/> kept between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    /// <summary>The value kept between 0 and 1.</summary>
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);
    /// <summary>The value <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to 0–1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>The value <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>, <paramref name="t"/> not clamped.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>How far <paramref name="value"/> lies from <paramref name="a"/> to <paramref name="b"/>, 0 to 1 (clamped); 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;
    /// <summary><paramref name="t"/> wrapped into 0 to <paramref name="length"/>.</summary>
    public static float Repeat(float t, float length) => Clamp(t - Floor(t / length) * length, 0f, length);
    /// <summary><paramref name="t"/> going up from 0 to <paramref name="length"/> and back down, again and again.</summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - Abs(t - length); }
    /// <summary><paramref name="current"/> moved towards <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;

    /// <summary>True when the two differ by less than a millionth of the larger one (or a tiny absolute amount near 0).</summary>
    public static bool Approximately(float a, float b) =>
        Abs(b - a) < Max(1E-06f * Max(Abs(a), Abs(b)), float.Epsilon * 8f);
}
