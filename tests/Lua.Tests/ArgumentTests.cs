/*
 * Checks how arguments in a Lua call reach the parameters of a registered static .NET method, and
 * how a call that fits no overload is refused. Each test makes a new LuaState with Mood and Places
 * registered, runs a one-line script and looks at the returned values.
 */
namespace PivraLua.Tests;

/// <summary>Methods whose arguments are told apart by position; used by <see cref="ArgumentTests"/>.</summary>
public static class Places
{
    /// <summary>
    /// Each parameter has its own weight, so a single 1 among zeros returns its position: a 1 in
    /// fourth place gives 4, and nine ones give 45.
    /// </summary>
    public static double Weigh(double a, double b, double c, double d, double e, double f, double g, double h, double i) =>
        a + 2 * b + 3 * c + 4 * d + 5 * e + 6 * f + 7 * g + 8 * h + 9 * i;

    public static string Mix(int a, byte b, Mood m, float f, bool yes) => $"{a} {b} {m} {f} {yes}";

    public static int Twice(int n) => 2 * n;

    public static Mood Calmer(Mood m) => m == Mood.Angry ? Mood.Calm : Mood.Happy;
}

public class ArgumentTests
{
    /// <summary>
    /// Twice(21.7) gives 42 because the argument is cut to 21; rounding would give 44. The Calmer
    /// cases show that an enum accepts a plain number and comes back as one.
    /// </summary>
    [Theory]
    [InlineData("Places.Weigh(1, 1, 1, 1, 1, 1, 1, 1, 1)", 45.0)]
    [InlineData("Places.Weigh(1, 0, 0, 0, 0, 0, 0, 0, 0)", 1.0)]
    [InlineData("Places.Weigh(0, 0, 0, 1, 0, 0, 0, 0, 0)", 4.0)]
    [InlineData("Places.Weigh(0, 0, 0, 0, 1, 0, 0, 0, 0)", 5.0)]
    [InlineData("Places.Weigh(0, 0, 0, 0, 0, 0, 0, 1, 0)", 8.0)]
    [InlineData("Places.Weigh(0, 0, 0, 0, 0, 0, 0, 0, 1)", 9.0)]
    [InlineData("Places.Twice(21.7)", 42.0)]
    [InlineData("Places.Calmer(Zoo.Mood.Angry)", 0.0)]
    [InlineData("Places.Calmer(0)", -2.0)]
    public void Each_argument_is_read_from_its_own_place_and_a_number_result_comes_back(string call, double expected)
    {
        using var s = Make();
        Assert.Equal(expected, s.DoString($"return {call}")[0]);
    }

    [Fact]
    public void Numbers_convert_to_each_parameter_type()
    {
        using var s = Make();
        // -3.9 becomes -3, so the fraction is dropped towards zero, not rounded down to -4.
        Assert.Equal("-3 200 Angry 1.5 True", s.DoString("return Places.Mix(-3.9, 200, Zoo.Mood.Angry, 1.5, true)")[0]);
    }

    /// <summary>
    /// The closing parenthesis in the eight-number case pins the end of the list, so a ninth entry
    /// would fail. A trailing nil counts as a given argument and is not taken as false.
    /// </summary>
    [Theory]
    [InlineData("Places.Weigh(0, 0, '3', 0, 0, 0, 0, 0, 0)", "number, number, string, number")]
    [InlineData("Places.Weigh(0, 0, 0, 0, 0, 0, 0, 'x', 0)", "number, number, number, number, number, number, number, string, number")]
    [InlineData("Places.Weigh(0, 0, 0, 0, 0, 0, 0, 0)", "number, number, number, number, number, number, number, number)")]
    [InlineData("Places.Twice()", "accepts ()")]
    [InlineData("Places.Twice(1, 2)", "accepts (number, number)")]
    [InlineData("Places.Mix(1, 2, 3, 4, nil)", "number, number, number, number, nil")]
    public void A_wrong_count_or_type_anywhere_is_refused_naming_what_was_given(string call, string given)
    {
        using var s = Make();
        // pcall turns the refusal into ordinary results: false first, then the message.
        var r = s.DoString($"return pcall(function() return {call} end)");
        Assert.Equal(false, r[0]);
        Assert.Contains("no overload of Places.", (string)r[1]!);
        Assert.Contains(given, (string)r[1]!);
    }

    private static LuaState Make()
    {
        var s = new LuaState();
        s.Register(typeof(Mood), "Zoo.Mood");
        s.Register(typeof(Places), "Places");
        return s;
    }
}
