/*
 * Checks which members of registered .NET types a script may assign, and that a refused write
 * changes nothing. BuildInfo, Meter and FineMeter supply the kinds of member to try: constants,
 * readonly fields, properties with a getter or a setter only, and methods. Make registers them and
 * creates the script globals that the cases use. The tests then write from Lua and read back, in
 * the same state, either through a later chunk or on the .NET side.
 */
namespace PivraLua.Tests
{
    /// <summary>
    /// Its settable members are static, so values written by one test stay for the rest of the
    /// process; a test must set what it later asserts.
    /// </summary>
    public static class BuildInfo
    {
        public static string Version => "1.2";
        public static readonly int Build = 7;
        public static int Level { get; set; }
        /// <summary>
        /// Receives what is written to Sink, which has no getter of its own to check by.
        /// </summary>
        public static string? LastSink;
        public static string Sink { set => LastSink = value; }
    }

    public class Meter
    {
        public const int Digits = 4;
        public readonly string Unit;
        public Meter() : this("m") { }
        public Meter(string unit) { Unit = unit; }
        public double Reading { get; set; }
        public int Max => 42;
        public string? LastNote { get; private set; }
        public string Note { set => LastNote = value; }
        public string Show(int n) => $"int {n}";
        public static string Scale(double x) => $"scale {x}";
    }

    /// <summary>
    /// Declares nothing itself, so its cases show that inherited members are protected too, and
    /// that the error names the registered class, FineMeter, and not the declaring one.
    /// </summary>
    public sealed class FineMeter : Meter;

    /// <summary>Scripts write exported members only through their setters; everything else is kept intact.</summary>
    public class WriteProtectionTests
    {
        private static LuaState Make()
        {
            var s = new LuaState();
            s.Register(typeof(Mood), "Mood");
            s.Register(typeof(Meter), "Meter");
            s.Register(typeof(FineMeter), "FineMeter");
            s.Register(typeof(BuildInfo), "Game.Config.BuildInfo");
            // The names are globals on purpose: each DoString is a separate chunk and would not
            // see another's locals. The short name BuildInfo refers to a type registered as
            // Game.Config.BuildInfo, and errors keep giving that full name.
            s.DoString("a = Meter.New('cm') d = FineMeter.New() BuildInfo = Game.Config.BuildInfo");
            return s;
        }

        /// <summary>
        /// Methods are read back by calling them, which proves that they still work and not merely
        /// that something is there. The last two rows use keys the class lacks: they get a
        /// different error, and reading them gives nil.
        /// </summary>
        public static TheoryData<string, string, string, object?> ReadOnlyWrites => new()
        {
            // write, error text, read-back after the write, value read back
            { "BuildInfo.Version = '99'", "Game.Config.BuildInfo.Version is read-only", "BuildInfo.Version", "1.2" },
            { "BuildInfo.Build = 1", "Game.Config.BuildInfo.Build is read-only", "BuildInfo.Build", 7.0 },
            { "Meter.Digits = 5", "Meter.Digits is read-only", "Meter.Digits", 4.0 },
            { "Mood.Angry = 1", "Mood.Angry is read-only", "Mood.Angry", 5.0 },
            { "Meter.Scale = 1", "Meter.Scale is read-only", "Meter.Scale(2)", "scale 2" },
            { "FineMeter.Scale = nil", "FineMeter.Scale is read-only", "FineMeter.Scale(3)", "scale 3" },
            { "Meter.New = nil", "Meter.New is read-only", "Meter.New('km').Unit", "km" },
            { "a.Max = 1", "Meter.Max is read-only", "a.Max", 42.0 },
            { "a.Unit = 'in'", "Meter.Unit is read-only", "a.Unit", "cm" },
            { "a.Show = 1", "Meter.Show is read-only", "a:Show(2)", "int 2" },
            { "d.Show = nil", "FineMeter.Show is read-only", "d:Show(1)", "int 1" },
            { "a.Nickname = 'x'", "field or property 'Nickname' of Meter does not exist or cannot be written", "a.Nickname", null },
            { "a[1] = 'x'", "field or property '1' of Meter does not exist or cannot be written", "a[1]", null },
        };

        [Theory]
        [MemberData(nameof(ReadOnlyWrites))]
        public void Writing_a_member_without_setter_fails_naming_it_and_leaves_it_working(string write, string error, string readBack, object? value)
        {
            using var s = Make();
            // The write runs inside pcall, so the error comes back as false plus its message and
            // does not end the chunk.
            var r = s.DoString($"return pcall(function() {write} end)");
            Assert.Equal(false, r[0]);
            // the script's position comes first where the VM knows it
            Assert.Matches("^(chunk:1: )?" + System.Text.RegularExpressions.Regex.Escape(error) + "$", (string)r[1]!);
            // a later chunk still sees the real member, and so does a fresh object of the class
            Assert.Equal(value, s.DoString($"return {readBack}")[0]);
            // Creating a and d again separates damage to one object from damage to the class: new
            // objects must show the same value.
            Assert.Equal(value, s.DoString($"a = Meter.New('cm') d = FineMeter.New() return {readBack}")[0]);
        }

        [Fact]
        public void An_uncaught_write_reaches_the_host_as_a_lua_exception_and_the_vm_keeps_working()
        {
            using var s = Make();
            // With no pcall around it the script error surfaces as LuaException. The state must
            // stay usable afterwards, both for scripts and for the host's lookups by dotted name.
            var e = Assert.Throws<LuaException>(() => s.DoString("BuildInfo.Version = '99'", "boot.lua"));
            Assert.Contains("Game.Config.BuildInfo.Version is read-only", e.Message);
            Assert.Equal("1.2", s.DoString("return BuildInfo.Version")[0]);
            Assert.NotNull(s.GetFunction("Meter.Scale"));
            Assert.Equal(new object?[] { "scale 5" }, s.CallFunction("FineMeter.Scale", 5));
        }

        [Fact]
        public void Members_with_setters_stay_writable_write_only_ones_included()
        {
            using var s = Make();
            s.DoString("BuildInfo.Sink = 'w' BuildInfo.Level = 3 a.Note = 's' a.Reading = 9.5");
            Assert.Equal("w", BuildInfo.LastSink);
            Assert.Equal(3, BuildInfo.Level);
            Assert.Equal(new object?[] { "s", 9.5 }, s.DoString("return a.LastNote, a.Reading"));
            // Reading a write-only property raises an error; it does not quietly give nil.
            var r = s.DoString("return pcall(function() return BuildInfo.Sink end)");
            Assert.Equal(false, r[0]);
            Assert.Equal("Game.Config.BuildInfo.Sink is write-only", r[1]);
        }

        [Fact]
        public void Namespace_and_class_tables_take_new_names_and_aliases_the_way_the_shell_sets_them_up()
        {
            using var s = Make();
            // Registers a type inside the table of another registered class, so Meter has to
            // accept the nested name.
            s.Register(typeof(Pair), "Meter.Pair");
            // the shell's alias lines: a type to a second name, then the first name cleared
            s.DoString("""
                Game.Config.BuildInfo = Game.Config.BuildInfo
                Game.BuildInfo = Game.Config.BuildInfo
                Game.Config.BuildInfo = nil
                Game.Extra = 1
                BuildInfo.helper = function(x) return x * 2 end
                Meter.Pair = Meter.Pair
                """);
            // Game.BuildInfo was set before the first name was cleared, so the type stays
            // reachable there. The global BuildInfo is unaffected as well, which is why helper(4)
            // gives 8.
            Assert.Equal(new object?[] { "1.2", true, 1.0, 8.0, 3.0 },
                s.DoString("return Game.BuildInfo.Version, Game.Config.BuildInfo == nil, Game.Extra, BuildInfo.helper(4), Meter.Pair.New(1, 2).Sum"));
            // Names that a script added can be cleared again, unlike the registered members.
            s.DoString("BuildInfo.helper = nil");
            Assert.Null(s.DoString("return BuildInfo.helper")[0]);
        }
    }
}
