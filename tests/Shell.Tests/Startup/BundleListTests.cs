namespace GameShell.Tests;

public class BundleListTests
{
    // content -> the parsed entries as "name=value" joined by '|', in enumeration order
    [Theory]
    [InlineData("a.abdata=md5,12\n", "a.abdata=md5")]
    [InlineData("a.abdata=md5,12\r\nb.abdata=x,1\r\n", "a.abdata=md5|b.abdata=x")]
    [InlineData("a=v1,v2,v3\n", "a=v1,v2,v3")]                  // three fields: the whole value part
    [InlineData("a=  v1 , 2 \n", "a=v1")]                        // trimmed, then the first field trimmed again
    [InlineData("a=  solo  \n", "a=solo")]
    [InlineData(" lead.abdata=x,1\n", " lead.abdata=x")]        // the name is not trimmed
    [InlineData("a=b=c\nb=1,2\n", "b=1")]                       // two '=' skip the line
    [InlineData("\n\nno equals\n=empty,1\n", "=empty")]
    [InlineData("a=first,1\nb=x,1\na=second,1\n", "a=second|b=x")]  // a later line replaces the value, keeps the place
    [InlineData("a=,\n", "a=")]
    [InlineData("", "")]
    public void Lists_parse_line_by_line(string content, string expected)
    {
        var map = GameManager.LoadFilesMap(content);
        Assert.Equal(expected, string.Join("|", map.Select(e => e.Key + "=" + e.Value)));
    }

    [Theory]
    [InlineData("hall_ui.abdata", true)]
    [InlineData(" lead.abdata", true)]
    [InlineData("a..b.abdata", true)]
    [InlineData("../evil.abdata", false)]
    [InlineData("..", false)]
    [InlineData("sub/x.abdata", false)]
    [InlineData("sub\\x.abdata", false)]
    [InlineData("/etc/x.abdata", false)]
    [InlineData("", false)]
    public void Only_plain_file_names_name_list_entries(string name, bool plain)
    {
        Assert.Equal(plain, GameManager.IsPlainFileName(name));
    }
}
