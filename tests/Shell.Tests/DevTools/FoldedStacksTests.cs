/*
 * Feeds short literal texts to FoldedStacks.Parse and compares the function sums and bar layout
 * with numbers worked out by hand. Two tests share Sample, so a changed count there alters the
 * expected values of both. The third requires a FormatException that names the offending line.
 */
using Pivra.Developer;

namespace GameShell.Tests.DevTools;

/// <summary>Folded stacks as flame-graph tools write them: read strictly, summed by function, laid out as bars.</summary>
public sealed class FoldedStacksTests
{
    private const string Sample = """
        main;update;busyA 30
        main;update;busyB 10
        main;update 2
        main;walk;walk;walk 5
        """;

    [Fact]
    public void A_function_counts_its_own_samples_as_self_and_every_sample_it_is_on_the_stack_of_once_as_total()
    {
        var functions = FoldedStacks.Parse(Sample).Functions();
        // Compared in order, largest self first: update has 2 of its own and 30 + 10 + 2 = 42 in
        // total, while walk, three deep in one stack, still totals 5.
        Assert.Equal(
            [new("busyA", 30, 30), new("busyB", 10, 10), new("walk", 5, 5), new("update", 2, 42), new("main", 0, 47)],
            functions);
    }

    [Fact]
    public void Equal_call_paths_merge_into_one_bar_and_children_sit_side_by_side_within_their_parent()
    {
        // The repeated path widens busyA to 30 + 6 = 36, so busyB starts at 36 and walk at 48,
        // where update ends.
        var bars = FoldedStacks.Parse(Sample + "\nmain;update;busyA 6").Bars();
        Assert.Equal(
            [
                new("main", 0, 0, 53),
                new("update", 1, 0, 48), new("busyA", 2, 0, 36), new("busyB", 2, 36, 10),
                new("walk", 1, 48, 5), new("walk", 2, 48, 5), new("walk", 3, 48, 5),
            ],
            bars);
    }

    /// <summary>
    /// The last two cases begin with a valid line, so the number must be counted.
    /// </summary>
    [Theory]
    [InlineData("main;update", "line 1")]
    [InlineData("main;update 0", "line 1")]
    [InlineData("main;update -3", "line 1")]
    [InlineData("main;update 2\nmain;;draw 1", "line 2")]
    [InlineData("main 1\n 4", "line 2")]
    public void A_line_that_is_not_a_stack_and_a_count_is_refused_by_its_number(string text, string named)
    {
        var e = Assert.Throws<FormatException>(() => FoldedStacks.Parse(text));
        Assert.Contains(named, e.Message);
    }
}
