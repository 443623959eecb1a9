/*
 * Checks what the start-up screen draws for a given progress and when it goes away. The first test
 * drives a StartupProgress by hand, stepping one frame after each change because the screen picks
 * changes up in a frame; the second lets a real start-up fail for lack of hall files.
 */
using PivraEngine;
using PivraEngine.UI;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class StartupScreenViewTests
{
    [Fact]
    public void The_bar_and_caption_follow_the_progress_on_a_canvas_above_the_scripts()
    {
        using var run = new ShellRun();
        var progress = new StartupProgress();
        var screen = StartupScreen.Show();
        screen.Progress = progress;
        Assert.True(screen.GetComponent<Canvas>()!.sortingOrder > 0);

        progress.Begin(StartupProgress.ReleaseStep, 4);
        progress.Done();
        run.Host.Step(1f / 30f);
        Assert.Equal("Releasing files  1/4", screen.CaptionText!.text);
        // The fill follows the fraction through its right anchor: 1 of 4 files gives 0.25.
        Assert.Equal(0.25f, screen.BarFill!.anchorMax.x, 3);
        Assert.Equal(new Vector2(200f, 24f), screen.BarFill.rect.size);

        // Begin starts the count afresh, so the one file done in the step before does not carry
        // over into 2/2.
        progress.Begin(StartupProgress.ExtractStep, 2);
        progress.Done();
        progress.Done();
        run.Host.Step(1f / 30f);
        Assert.Equal("Loading hall  2/2", screen.CaptionText.text);
        Assert.Equal(1f, screen.BarFill.anchorMax.x, 3);

        progress.Finish();
        run.Host.Step(1f / 30f);
        Assert.True(screen.IsDestroyed);
        Assert.Null(StartupScreen.Inst);
    }

    [Fact]
    public void With_no_hall_files_the_message_replaces_the_bar()
    {
        using var run = new ShellRun();

        // Nothing was packaged, so the finish carries a message and the screen stays.
        GameManager.Start();
        var screen = StartupScreen.Inst!;
        run.RunUntil(() => GameManager.Progress.Finished, "start-up");
        run.Host.Step(1f / 30f);

        Assert.False(screen.IsDestroyed);
        Assert.StartsWith("No hall files", screen.CaptionText!.text, StringComparison.Ordinal);
        Assert.False(screen.transform.Find("Bar")!.gameObject.activeSelf);
    }
}
