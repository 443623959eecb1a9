/*
 * Feeds a per-address token limiter hand-written millisecond times, so refills and forgetting are
 * checked exactly and without waiting.
 */
using System.Net;

namespace Pivra.Server.Tests;

public class RateLimiterTests
{
    [Fact]
    public void An_address_gets_its_burst_then_one_more_per_refill_and_others_keep_theirs()
    {
        var limiter = new RateLimiter<IPAddress>(burst: 2, perMinute: 60);
        var a = IPAddress.Parse("127.0.0.2");
        var b = IPAddress.Parse("127.0.0.3");

        Assert.Equal([true, true, false], new[] { limiter.TryTake(a, 0), limiter.TryTake(a, 0), limiter.TryTake(a, 0) });
        Assert.True(limiter.TryTake(b, 0));
        // 60 per minute is one token per 1000 ms: 999 is still short, and 1000 gives one token,
        // not two.
        Assert.False(limiter.TryTake(a, 999));
        Assert.True(limiter.TryTake(a, 1000));
        Assert.False(limiter.TryTake(a, 1000));
        // A clock read out of order never adds tokens.
        Assert.False(limiter.TryTake(a, 500));
    }

    [Fact]
    public void Addresses_whose_budget_has_grown_back_are_forgotten()
    {
        var limiter = new RateLimiter<IPAddress>(burst: 3, perMinute: 60);
        limiter.TryTake(IPAddress.Parse("127.0.0.2"), 0);
        limiter.TryTake(IPAddress.Parse("127.0.0.3"), 2500);

        // The token taken at 0 is back by 1000, the one taken at 2500 only at 3500, so this call
        // may drop just the first address.
        limiter.ForgetRested(2000);
        Assert.Equal(1, limiter.Addresses);
        limiter.ForgetRested(3500);
        Assert.Equal(0, limiter.Addresses);
    }
}
