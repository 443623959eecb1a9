/*
 * Checks which callbacks a tween fires, in what order and how often, while it is run, paused,
 * rewound, jumped and killed. Recorded builds a linear tween of _value from 0 to 10 whose
 * callbacks append their names to _calls. A test advances time with Run, then Calls hands over the
 * folded names and empties the list, so the next stage is judged alone. The expected counts rest
 * on 64 updates per second: 0.5 s gives update×32, 0.25 s gives update×16.
 */
using PivraTween;

namespace PivraToolkit.Tests;

public sealed class CallbackTests : TweenTest
{
    private float _value;
    private readonly List<string> _calls = new();

    private Tween Recorded(float duration = 0.5f)
    {
        // Linear easing lets the expected values be worked out by hand as 10 × elapsed / duration:
        // 0.5 s into a 1 s tween is 5.
        var t = Tweens.To(() => _value, v => _value = v, 10f, duration).SetEase(Ease.Linear);
        return t.OnStart(() => _calls.Add("start")).OnPlay(() => _calls.Add("play")).OnUpdate(() => _calls.Add("update"))
            .OnStepComplete(() => _calls.Add("step")).OnComplete(() => _calls.Add("complete")).OnKill(() => _calls.Add("kill"))
            .OnPause(() => _calls.Add("pause")).OnRewind(() => _calls.Add("rewind"));
    }

    /// <summary>Runs of the same call folded into "name×count".</summary>
    private List<string> Calls()
    {
        var folded = new List<string>();
        // There is no increment because i jumps to the end of the run just counted: start, update,
        // update becomes "start", "update×2".
        for (var i = 0; i < _calls.Count;)
        {
            var j = i;
            while (j < _calls.Count && _calls[j] == _calls[i]) j++;
            folded.Add(j - i == 1 ? _calls[i] : $"{_calls[i]}×{j - i}");
            i = j;
        }
        _calls.Clear();
        return folded;
    }

    [Fact]
    public void A_looping_tween_fires_each_kind_in_order_and_as_often_as_it_happens()
    {
        Recorded().SetLoops(2);
        Run(2f);
        Assert.Equal(["start", "play", "update×32", "step", "update×32", "step", "complete", "kill"], Calls());
    }

    [Fact]
    public void Setting_a_kind_again_replaces_the_former_callback()
    {
        var t = Recorded();
        t.OnComplete(() => _calls.Add("second complete"));
        Run(0.5f);
        Assert.Contains("second complete", _calls);
        // On a list this compares whole elements, so "second complete" does not count as
        // "complete".
        Assert.DoesNotContain("complete", _calls);
    }

    [Fact]
    public void Pause_play_rewind_and_restart_report_only_real_changes()
    {
        var t = Recorded(1f);
        Run(0.5f);
        // Discards the calls of the first half second, so the pause is checked on its own.
        Calls();
        t.Pause();
        t.Pause();
        Run(0.25f);
        Assert.Equal(["pause"], Calls());
        Assert.Equal(5f, _value);

        t.Play();
        Run(0.25f);
        Assert.Equal(["play", "update×16"], Calls());

        t.Rewind();
        // Rewinding also stops the tween, yet it is reported as "rewind" alone, with no "pause".
        Assert.Equal((0f, false), (_value, t.IsPlaying));
        t.Rewind();
        Assert.Equal(["rewind"], Calls());

        t.Restart();
        Run(0.25f);
        // After a restart "play" comes before "start", the reverse of a tween's first run.
        Assert.Equal(["play", "start", "update×16"], Calls());
        Assert.Equal(2.5f, _value);
    }

    [Theory]
    [InlineData(true, 10f, new[] { "update", "step", "complete", "kill" })]
    [InlineData(false, 5f, new[] { "kill" })]
    public void Kill_with_or_without_completing(bool complete, float value, string[] calls)
    {
        var t = Recorded(1f);
        Run(0.5f);
        Calls();
        t.Kill(complete);
        Assert.Equal(calls, Calls());
        Assert.Equal(value, _value);

        // A killed tween must ignore later commands: none of these may move _value or add a call.
        t.Play();
        t.Complete();
        t.Restart();
        Run(0.5f);
        Assert.Empty(_calls);
        Assert.Equal(value, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Complete_of_an_unstarted_tween_starts_it_and_jumps_to_the_end()
    {
        var t = Recorded(1f);
        t.SetDelay(5f);
        t.Complete();
        // Run is never called here, so Complete does all of this itself without waiting out the 5
        // s delay, and covers the whole distance in one update.
        Assert.Equal(["start", "play", "update", "step", "complete", "kill"], Calls());
        Assert.Equal(10f, _value);
    }

    [Fact]
    public void Goto_places_the_tween_and_plays_on_only_when_asked()
    {
        var t = Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // With two yoyo loops of 1 s, 1.5 s lies halfway through the way back, so the value is 5.
        t.Goto(1.5f, false);
        Run(0.5f);
        Assert.Equal((5f, false), (_value, t.IsPlaying));

        t.Goto(0.25f, true);
        Run(0.25f);
        Assert.Equal((5f, true), (_value, t.IsPlaying));

        // 99 s is past the 2 s total and lands on the end, which after an even number of yoyo
        // loops is the starting value 0.
        t.Goto(99f, true);
        Assert.Equal(0f, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Without_auto_kill_a_completed_tween_stays_and_can_play_again()
    {
        var t = Recorded(0.5f);
        t.SetAutoKill(false);
        Run(1f);
        Assert.Equal(["start", "play", "update×32", "step", "complete"], Calls());
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);
        Assert.Equal(1, Tweens.Count);

        // Play does nothing on a completed tween; only Restart sets it going again.
        t.Play();
        Assert.Empty(Calls());
        t.Restart();
        Run(0.25f);
        Assert.Equal((5f, false), (_value, t.IsComplete));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        var t = Tweens.To(() => _value, v => _value = v, 10f, 0.5f).OnUpdate(() => throw new InvalidOperationException("bad update"));
        t.OnComplete(() => _calls.Add("complete"));
        Run(0.5f);
        Assert.Equal(["complete"], _calls);
        Assert.Contains(Messages, m => m.Text.Contains("bad update"));
    }
}
