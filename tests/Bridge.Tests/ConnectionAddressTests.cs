/*
 * Checks that ConnectionAddress.TryParse splits a text at its last colon, and that a refusal hands
 * back the text it could not read as a port.
 */
namespace IO.Tests;

public class ConnectionAddressTests
{
    [Theory]
    [InlineData("10.0.0.5:7001", "10.0.0.5", 7001)]
    [InlineData("gamehost:80", "gamehost", 80)]
    [InlineData("::1:5001", "::1", 5001)]
    [InlineData("127.0.0.1:0", "127.0.0.1", 0)]
    [InlineData("5001", "", 5001)]
    public void The_port_follows_the_last_colon_and_the_host_is_everything_before_it(string text, string host, int port)
    {
        Assert.True(ConnectionAddress.TryParse(text, out var h, out var p, out _));
        Assert.Equal(host, h);
        Assert.Equal(port, p);
    }

    /// <summary>
    /// A trailing colon does not give an empty port text: "gamehost:" reports "gamehost", while
    /// ":::", which holds nothing but colons, reports "" as null does.
    /// </summary>
    [Theory]
    [InlineData("localhost:abc", "abc")]
    [InlineData("gamehost:", "gamehost")]
    [InlineData("host:99999999999", "99999999999")]
    [InlineData("", "")]
    [InlineData(":::", "")]
    [InlineData(null, "")]
    public void A_port_that_is_not_a_32_bit_decimal_is_refused_with_the_offending_text(string? text, string portText)
    {
        Assert.False(ConnectionAddress.TryParse(text, out _, out _, out var offending));
        Assert.Equal(portText, offending);
    }
}
