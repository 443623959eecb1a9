namespace Pivra.Server.Core;

/// <summary>A cubic Bezier curve: a fish's path across the table, from <c>P0</c> to <c>P3</c>.</summary>
internal readonly record struct FishPath(double X0, double Y0, double X1, double Y1, double X2, double Y2, double X3, double Y3)
{
    /// <summary>The point at <paramref name="u"/> from 0 (start) to 1 (end).</summary>
    public (double X, double Y) At(double u)
    {
        var v = 1 - u;
        var a = v * v * v;
        var b = 3 * v * v * u;
        var c = 3 * v * u * u;
        var d = u * u * u;
        return (a * X0 + b * X1 + c * X2 + d * X3, a * Y0 + b * Y1 + c * Y2 + d * Y3);
    }

    /// <summary>The curve's length, summed over short chords.</summary>
    public double Length()
    {
        const int steps = 32;
        var length = 0.0;
        var (px, py) = At(0);
        for (var i = 1; i <= steps; i++)
        {
            var (x, y) = At(i / (double)steps);
            length += Math.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
            (px, py) = (x, y);
        }
        return length;
    }

    /// <summary>
    /// The most the point moves per unit of <c>u</c> anywhere on the curve, or more: a cubic Bezier's
    /// speed never exceeds three times its longest leg between control points.
    /// </summary>
    public double FastestPace()
    {
        static double Leg(double ax, double ay, double bx, double by) => Math.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
        return 3 * Math.Max(Leg(X0, Y0, X1, Y1), Math.Max(Leg(X1, Y1, X2, Y2), Leg(X2, Y2, X3, Y3)));
    }

    public FishPath Shifted(double dx, double dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy, X2 + dx, Y2 + dy, X3 + dx, Y3 + dy);
}
