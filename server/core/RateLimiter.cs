namespace Pivra.Server.Core;

/// <summary>
/// A token bucket per key (a remote address, an account): <c>burst</c> events at once, then
/// <c>perMinute</c> more each minute. A key is remembered until its budget has grown back whole,
/// so whoever comes back before then finds the budget it left. Used on the loop thread only.
/// </summary>
internal sealed class RateLimiter<TKey> where TKey : notnull
{
    private readonly double _burst;
    private readonly double _perMs;
    private readonly Dictionary<TKey, Bucket> _buckets = new();

    public RateLimiter(int burst, double perMinute)
    {
        _burst = Math.Max(0, burst);
        _perMs = Math.Max(0, perMinute) / 60_000.0;
    }

    private sealed class Bucket(double tokens, long at)
    {
        public double Tokens = tokens;
        public long At = at;
    }

    /// <summary>Takes one event for <paramref name="address"/> at <paramref name="now"/> ms; false when its budget is spent.</summary>
    public bool TryTake(TKey address, long now)
    {
        if (!_buckets.TryGetValue(address, out var bucket))
        {
            bucket = new Bucket(_burst, now);
            _buckets[address] = bucket;
        }
        Refill(bucket, now);
        if (bucket.Tokens < 1) return false;
        bucket.Tokens -= 1;
        return true;
    }

    /// <summary>Forgets the keys whose budget has grown back whole, so the table stays small.</summary>
    public void ForgetRested(long now)
    {
        List<TKey>? rested = null;
        foreach (var (address, bucket) in _buckets)
        {
            Refill(bucket, now);
            if (bucket.Tokens >= _burst) (rested ??= new List<TKey>()).Add(address);
        }
        if (rested is not null)
            foreach (var address in rested) _buckets.Remove(address);
    }

    public int Addresses => _buckets.Count;

    private void Refill(Bucket bucket, long now)
    {
        if (now > bucket.At) bucket.Tokens = Math.Min(_burst, bucket.Tokens + (now - bucket.At) * _perMs);
        bucket.At = Math.Max(bucket.At, now);
    }
}
