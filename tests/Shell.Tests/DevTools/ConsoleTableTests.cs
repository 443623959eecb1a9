/*
 * Runs lines through the developer console's script side on a fresh Lua state and compares the
 * text shown for their results. The constructor installs the console, Show runs a line and fails
 * the test if the line fails, and Dispose closes the state. The expected texts fix the order of
 * keys, the depth and width limits, and how cycles, hidden values and __tostring are shown.
 */
using Pivra.Developer;
using PivraLua;

namespace GameShell.Tests.DevTools;

/// <summary>The console shows a table it is given as its fields: sorted, nested to a depth, cycles named.</summary>
public sealed class ConsoleTableTests : IDisposable
{
    private readonly LuaState _lua = new();
    private readonly ScriptSide _side;

    public ConsoleTableTests() => _side = ScriptSide.Install(_lua) ?? throw new InvalidOperationException("the console did not install");

    public void Dispose() => _lua.Dispose();

    private string Show(string line)
    {
        var (ok, text) = _side.Run(line);
        Assert.True(ok, text);
        return text;
    }

    /// <summary>
    /// In the nested case four tables are opened, the outer one, a, b and c; d would be the fifth
    /// and is cut to its field count, while the empty f loses nothing and stays {}.
    /// </summary>
    public static TheoryData<string, string> Shown => new()
    {
        // numbers by value (2 before 10), then names, then other keys; arrays nest
        { "={ b = 1, a = { 'x', 'y' }, [10] = true, [2] = false, ['with space'] = 0, [true] = 'yes' }", """
            {
              [2] = false
              [10] = true
              a = {
                [1] = "x"
                [2] = "y"
              }
              b = 1
              ["with space"] = 0
              [true] = "yes"
            }
            """ },
        { "local t = { name = 't' } t.self = t t.child = { up = t } return t", """
            {
              child = {
                up = <cycle: the table 2 levels up>
              }
              name = "t"
              self = <cycle: the table 1 level up>
            }
            """ },
        { "={ a = { b = { c = { d = { e = 1 }, f = {} } } } }", """
            {
              a = {
                b = {
                  c = {
                    d = {… 1 field}
                    f = {}
                  }
                }
              }
            }
            """ },
        { "={ v = setmetatable({}, { __tostring = function() return 'Vector(1, 2)' end }), password = 'hunter2', user = 'ann' }", """
            {
              password = (hidden)
              user = "ann"
              v = Vector(1, 2)
            }
            """ },
        { "=1, 'plain', {}", "1\tplain\t{}" },
    };

    /// <summary>
    /// Raw strings take the line endings of the source file, so these are made \n to match the
    /// console's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shown))]
    public void A_result_is_shown_as_its_fields(string line, string expected) =>
        Assert.Equal(expected.ReplaceLineEndings("\n"), Show(line));

    [Fact]
    public void The_same_fields_show_the_same_way_whatever_order_they_were_made_in()
    {
        // Whole and fractional numbers, names and a nested table are mixed, so sorting by value
        // must put 2.5 between 1 and 3.
        var keys = new[] { "[3] = 1", "[1] = 2", "z = 3", "a = 4", "[2.5] = 5", "m = { y = 1, x = 2 }" };
        var first = Show("={ " + string.Join(", ", keys) + " }");
        var reversed = Show("={ " + string.Join(", ", keys.Reverse()) + " }");
        Assert.Equal(first, reversed);
        Assert.StartsWith("{\n  [1] = 2\n  [2.5] = 5\n  [3] = 1\n  a = 4\n", first);
    }

    [Fact]
    public void A_wide_table_shows_its_first_fields_and_how_many_more_there_are()
    {
        var shown = Show("local t = {} for i = 1, 250 do t[i] = i end return t").Split('\n');
        Assert.Equal("  [200] = 200", shown[200]);
        Assert.Equal("  … 50 more", shown[201]);
        Assert.Equal("}", shown[202]);
    }
}
