namespace GameShell.Tests;

public class StampTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(12345, 1234)]
    [InlineData(99999, 9999)]
    [InlineData(100000, 0)]          // wraps every 100 seconds
    [InlineData(100050, 5)]          // no leading zeros after the wrap
    [InlineData(int.MaxValue, 8364)] // 214748364 % 10000
    [InlineData(int.MinValue, -8364)]
    [InlineData(-5, 0)]
    [InlineData(-123456, -2345)]     // negative tick count after ~24.9 days of uptime
    public void Stamp_counts_ten_millisecond_units_modulo_ten_thousand(int tickCount, int stamp)
    {
        Assert.Equal(stamp, Util.Stamp(tickCount));
    }
}
