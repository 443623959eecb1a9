/*
 * Checks which lines a ServerLog passes on and how it holds back repeats, by reading what reaches
 * a collecting target. The clock is a function given by the test, so a window ends when the test
 * says so.
 */
using ioframework;

namespace Pivra.Server.Tests;

public class ServerLogTests
{
    /// <summary>
    /// An exception ranks with errors: it is still written at Warn and gone at Fatal.
    /// </summary>
    public static TheoryData<LogLevel, string[]> Levels => new()
    {
        { LogLevel.Debug, ["Debug d", "Info i", "Warn w", "Error e", "Exception x: boom", "Fatal f"] },
        { LogLevel.Info, ["Info i", "Warn w", "Error e", "Exception x: boom", "Fatal f"] },
        { LogLevel.Warn, ["Warn w", "Error e", "Exception x: boom", "Fatal f"] },
        { LogLevel.Fatal, ["Fatal f"] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Lines_below_the_level_are_dropped(LogLevel level, string[] written)
    {
        var target = new LogLines();
        // Six different lines under a limit of 10 and a clock that stands still keep the repeat
        // limit out of this test.
        var log = new ServerLog(level, 10, 1000, () => 0, target);
        log.Debug("d");
        log.Info("i");
        log.Warn("w");
        log.Error("e");
        log.Exception("x", new InvalidOperationException("boom"));
        log.Fatal("f");
        Assert.Equal(written, target.All);
    }

    [Fact]
    public void Repeats_past_the_limit_become_one_summary_when_their_window_ends()
    {
        var target = new LogLines();
        long now = 0;
        var log = new ServerLog(LogLevel.Info, 3, 1000, () => now, target);
        // Repeats are counted by template, not by finished text: the eight serials differ, yet
        // three lines are written and five held back.
        for (var serial = 1; serial <= 8; serial++) log.Warn("{0} not exist in request pool", serial);
        log.Info("Demo server: {0} opened from {1}", "Session:1", "here");
        // The window is still open at time 0, so this flush adds no summary.
        log.Flush();
        Assert.Equal(["Warn 1 not exist in request pool", "Warn 2 not exist in request pool", "Warn 3 not exist in request pool",
            "Info Demo server: Session:1 opened from here"], target.All);

        now = 1000;
        log.Flush();
        Assert.Equal("Warn (5 more lines like \"{0} not exist in request pool\" in 1 s were not written)", target.All[^1]);
        Assert.Equal(5, target.All.Count);

        // A new window starts afresh, and a window with nothing held back ends without a line.
        log.Warn("{0} not exist in request pool", 9);
        // The window opened at 1000 is over by 2500 with one line written and none held back.
        now = 2500;
        log.Flush();
        Assert.Equal(["Warn 9 not exist in request pool"], target.All.Skip(5));
    }
}
