/*
 * Checks that tweens are recycled through a pool and that each manager belongs to one engine host,
 * reading the current manager through Tweens.
 */
using PivraTween;

namespace PivraToolkit.Tests;

public sealed class PoolTests : TweenTest
{
    [Fact]
    public void A_killed_tween_is_reused_under_a_new_id_and_old_handles_let_go_of_it()
    {
        float a = 0f, b = 0f;
        var first = Tweens.To(() => a, v => a = v, 10f, 1f);
        var handle = new TweenHandle(first);
        first.Kill();
        // The killed tween returns to the pool during a frame, so the next To can hand out the
        // same object.
        Step();
        var second = Tweens.To(() => b, v => b = v, 10f, 1f).SetEase(Ease.Linear);
        Assert.Same(first, second);
        Assert.False(handle.IsActive);
        Assert.Null(handle.Tween);
        Assert.True(new TweenHandle(second).IsActive);
        Run(0.5f);
        Assert.Equal((0f, 5f), (a, b));
    }

    /// <summary>
    /// Had Reset run the kill callback, value would be -1; had the tween gone on, it would be above
    /// 0.
    /// </summary>
    [Fact]
    public void Reset_drops_the_manager_its_tweens_and_pools_in_one_call()
    {
        float value = 0f;
        var old = Tweens;
        old.To(() => value, v => value = v, 10f, 1f).OnKill(() => value = -1f);
        old.Reserve(100);
        TweenManager.Reset();
        Run(0.5f);
        Assert.Equal(0f, value);
        Assert.NotSame(old, Tweens);
        Assert.Equal((0, 0), (Tweens.Count, Tweens.Pooled));
    }

    [Fact]
    public void A_new_engine_host_gets_its_own_manager()
    {
        var first = Tweens;
        using var other = new PivraEngine.EngineHost(new PivraEngine.EngineOptions { PersistentDataPath = DataRoot, LogToStandardOutput = false });
        // Tweens now resolves to the newer host's manager, so the earlier one had to be saved
        // first.
        Assert.NotSame(first, Tweens);
        Assert.Same(other, Tweens.Host);
    }
}
