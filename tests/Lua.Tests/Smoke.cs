/*
 * Checks the shortest path through the Lua binding: a static class is registered, a script calls
 * its methods, and both results come back.
 */
namespace PivraLua.Tests;

public static class Calc
{
    public static double Add(double a, double b) => a + b;
    public static string Hello(string s) => "hi " + s;
}

public class SmokeTests
{
    [Fact]
    public void Smoke()
    {
        using var s = new LuaState();
        s.Register(typeof(Calc), "Calc");
        var r = s.DoString("return Calc.Add(1, 2), Calc.Hello('x')");
        Assert.Equal(3.0, r[0]);
        Assert.Equal("hi x", r[1]);
    }
}
