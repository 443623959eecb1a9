/*
 * Checks that the static engine classes fail with a clear error when no host runs, instead of
 * creating one on demand. The theory wraps each facade call in a delegate, so no call is made
 * until the test has disposed the inherited host. A second test follows which host is current as
 * hosts come and go.
 */
namespace PivraEngine.Tests;

public sealed class NoHostTests : EngineTest
{
    public static TheoryData<string, Action> Facades => new()
    {
        { "Application", () => _ = Application.persistentDataPath },
        { "Time", () => _ = Time.deltaTime },
        { "Input", () => _ = Input.GetKey(KeyCode.Space) },
        { "Screen", () => _ = Screen.width },
        { "PlayerPrefs", () => PlayerPrefs.SetInt("k", 1) },
        { "GameObject", () => _ = new GameObject("orphan") },
        { "SceneManager", () => SceneManager.LoadScene("any") },
        { "AssetBundle", () => _ = AssetBundle.GetAllLoadedAssetBundles() },
    };

    [Theory]
    [MemberData(nameof(Facades))]
    public void A_facade_used_with_no_host_says_so_and_creates_none(string facade, Action use)
    {
        Host.Dispose();
        Assert.False(EngineHost.HasCurrent);

        var error = Assert.Throws<InvalidOperationException>(use);
        Assert.Contains("no engine host is running", error.Message);
        Assert.False(EngineHost.HasCurrent, facade + " created a host");
    }

    [Fact]
    public void A_new_host_becomes_current_and_a_disposed_one_stops_being_it()
    {
        Assert.Same(Host, EngineHost.Current);
        var second = NewHost();
        Assert.Same(second, EngineHost.Current);
        // The first host was not disposed, yet it does not become current again: the role is not
        // handed back.
        second.Dispose();
        Assert.False(EngineHost.HasCurrent);
    }
}
