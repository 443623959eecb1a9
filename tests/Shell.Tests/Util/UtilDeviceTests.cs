/*
 * Covers the helpers of Util that name a platform, clear the children of a transform and convert
 * Lua byte buffers. For the clearing, a DestroyOrder component on each child writes the child's
 * name into a list shared with the test, so both the moment and the order of destruction can be
 * read from it.
 */
using PivraEngine;

namespace GameShell.Tests;

/// <summary>Notes the order its objects are destroyed in.</summary>
public sealed class DestroyOrder : MonoBehaviour
{
    /// <summary>
    /// Set by the test right after the component is added; while it is null, a destruction goes
    /// unnoted.
    /// </summary>
    public List<string>? Into;

    protected override void OnDestroy() => Into?.Add(name);
}

[Collection(ShellEngineCollection.Name)]
public sealed class UtilDeviceTests : ShellTest
{
    [Theory]
    [InlineData(0, "OSXEditor")]
    [InlineData(1, "OSX")]
    [InlineData(2, "WIN32")]
    [InlineData(7, "WIN32Editor")]
    [InlineData(8, "IOS")]
    [InlineData(11, "ANDROID")]
    [InlineData(3, "UNKNOWN")]
    [InlineData(10, "UNKNOWN")]
    [InlineData(12, "UNKNOWN")]
    [InlineData(13, "UNKNOWN")]      // this desktop build on Linux
    [InlineData(-1, "UNKNOWN")]
    public void Platform_numbers_name_the_platform(int number, string name) => Assert.Equal(name, Util.PlatformName(number));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClearChild_destroys_the_children_last_first_at_once_or_at_the_end_of_the_frame(bool now)
    {
        var order = new List<string>();
        var parent = new GameObject("Parent");
        foreach (var name in new[] { "a", "b", "c" })
        {
            var child = new GameObject(name);
            child.transform.SetParent(parent.transform);
            child.AddComponent<DestroyOrder>().Into = order;
        }
        Step();

        Util.ClearChild(parent.transform, now);
        // Destroying at once empties the parent within the call; otherwise nothing has happened
        // yet and all 3 children are still attached until the next step.
        Assert.Equal(now ? ["c", "b", "a"] : [], order);
        Assert.Equal(now ? 0 : 3, parent.transform.childCount);
        Step();
        Assert.Equal(["c", "b", "a"], order);
        Assert.Equal(0, parent.transform.childCount);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Buffers_carry_exactly_their_bytes()
    {
        var wrapped = Util.BytesToBuffer([1, 0, 2]);
        Assert.Equal(new byte[] { 1, 0, 2 }, wrapped.ToArray());
        // The second argument limits the length: of the four bytes given, only the first two
        // belong to the buffer.
        var part = new PivraLua.LuaByteBuffer([7, 8, 9, 10], 2);
        Assert.Equal(new byte[] { 7, 8 }, Util.BufferToBytes(part));
        var whole = new byte[] { 5, 6 };
        // A buffer that covers its whole array hands back that same array, not a copy, so a change
        // to one shows in the other.
        Assert.Same(whole, Util.BufferToBytes(new PivraLua.LuaByteBuffer(whole)));
    }
}
