/*
 * Checks how ClusterCommandLine.Parse turns arguments and an environment lookup into settings. The
 * lookup is passed in as a function, so the tests supply a dictionary or nothing at all and leave
 * the real process environment untouched.
 */
namespace Pivra.Cluster.Tests;

public sealed class ClusterCommandLineTests
{
    [Theory]
    [InlineData("--silo-port", "0")]
    [InlineData("--silo-port", "70000")]
    [InlineData("--silo-address", "not-an-address")]
    [InlineData("--redis-password-file", "/no/such/file")]
    [InlineData("--bots", "-1")]
    public void A_bad_value_is_refused_with_the_option_named(string option, string value)
    {
        var refused = Assert.Throws<ArgumentException>(() => ClusterCommandLine.Parse([option, value], _ => null));
        Assert.Contains(option, refused.Message);
    }

    [Fact]
    public void The_passwords_come_from_a_file_or_the_environment_and_the_rest_are_the_single_servers_settings()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The line break at the end must not become part of the password: the expected value
            // is "from-file" without it.
            File.WriteAllText(file, "from-file\n");
            var environment = new Dictionary<string, string> { ["PIVRA_REDIS_PASSWORD"] = "from-env", ["PIVRA_DATABASE"] = "Host=db;Database=books" };
            var fromEnvironment = ClusterCommandLine.Parse(["--listen", "127.0.0.1:7000", "--bots", "2"], environment.GetValueOrDefault)!;
            // The environment still holds both values here, so this also shows that the command
            // line wins over it.
            var fromFile = ClusterCommandLine.Parse(["--redis-password-file", file, "--database", "Host=other"], environment.GetValueOrDefault)!;

            Assert.Equal(("from-env", "Host=db;Database=books", 7000, 2), (fromEnvironment.RedisPassword, fromEnvironment.Database, fromEnvironment.Listen.Port, fromEnvironment.Game.Bots));
            Assert.Equal(("from-file", "Host=other"), (fromFile.RedisPassword, fromFile.Database));
            // Null means that help was asked for, which is why the results above are taken with a
            // null-forgiving mark.
            Assert.Null(ClusterCommandLine.Parse(["--help"], _ => null));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
