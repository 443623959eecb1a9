using System.Runtime.InteropServices;

namespace PivraEngine.Presentation.Tests;

/// <summary>A window that cannot be opened after another one was open and closed in the same process.</summary>
public sealed partial class WindowOpenFailureTests : PresentationTest
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [Fact]
    public void A_window_the_display_refuses_after_a_closed_one_is_reported_and_the_process_goes_on()
    {
        using (new GameWindow(Host, "first", 320, 240, visible: false)) { }
        // the windowing library reads the display's name when it starts: this one has no server
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        Assert.Equal(0, SetEnv("DISPLAY", ":9876", 1));
        try
        {
            var refused = Assert.Throws<WindowUnavailableException>(() => new GameWindow(Host, "second", 320, 240, visible: false));
            Assert.Contains("refused a connection", refused.Message);
        }
        finally
        {
            SetEnv("DISPLAY", display, 1);
        }
    }
}
