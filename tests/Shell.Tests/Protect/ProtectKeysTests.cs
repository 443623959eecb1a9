/*
 * Checks where protection keys come from and what shape the built-in ones have: an environment
 * variable with a value wins over the compiled key, and the compiled keys keep fixed lengths.
 */
namespace GameShell.Tests.Protect;

[Collection(ShellEngineCollection.Name)]
public class ProtectKeysTests
{
    [Fact]
    public void A_setting_replaces_the_compiled_key_only_when_it_has_a_value()
    {
        // A random name keeps the test clear of variables that are really set.
        var variable = "PIVRA_TEST_KEY_" + Guid.NewGuid().ToString("N");
        Assert.Equal("compiled", ProtectKeys.FromSetting(variable, "compiled"));
        Environment.SetEnvironmentVariable(variable, "");
        Assert.Equal("compiled", ProtectKeys.FromSetting(variable, "compiled"));
        Environment.SetEnvironmentVariable(variable, "from the environment");
        Assert.Equal("from the environment", ProtectKeys.FromSetting(variable, "compiled"));
        // Null removes the variable, so nothing is left in the test process.
        Environment.SetEnvironmentVariable(variable, null);
    }

    [Fact]
    public void Compiled_keys_have_the_lengths_of_the_file_formats()
    {
        Assert.Equal(43, ProtectKeys.DefaultXXTeaKey.Length);
        Assert.Equal(17, ProtectKeys.DefaultStampKey.Length);
        // Printable ASCII takes one byte per character in UTF-8, so the character counts above are
        // also byte counts.
        Assert.All(ProtectKeys.DefaultXXTeaKey + ProtectKeys.DefaultStampKey, c => Assert.InRange(c, ' ', '~'));
    }
}
