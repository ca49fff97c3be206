namespace Platform.Raylib.Tests;

// Connecting to X reads the C library's environment, which the window tests change (DISPLAY, the
// renderer's threads): reading it while it is changed can read freed memory, so these run with them.
[Collection("window")]
public class WindowSystemTests
{
    [Fact]
    public void A_display_is_tried_only_when_its_server_answers()
    {
        string name;
        using (var display = VirtualDisplay.Start())
        {
            name = display.Name;
            Assert.Null(WindowSystem.Unavailable(name));
            Assert.Null(WindowSystem.Unavailable(name + ".0"));
            Assert.Null(WindowSystem.Unavailable("unix" + name));
        }
        // The same name once its server is gone: said, instead of the window library crashing on it.
        Assert.Equal($"no X server answers at DISPLAY={name}", WindowSystem.Unavailable(name));
    }

    // Without GLX the window library would open its window and crash on the first GL call.
    [Fact]
    public void A_server_without_OpenGL_is_named_before_the_window_library_tries()
    {
        using var display = VirtualDisplay.Start("-extension", "GLX");
        Assert.Equal($"the X server at DISPLAY={display.Name} has no OpenGL (GLX)", WindowSystem.Unavailable(display.Name));
    }

    [Theory]
    [InlineData(null, "no X display (DISPLAY is unset)")]
    [InlineData("", "no X display (DISPLAY is unset)")]
    [InlineData("nonsense", "DISPLAY=nonsense is not an X display name (like :0)")]
    [InlineData(":x", "DISPLAY=:x is not an X display name (like :0)")]
    [InlineData(":4711", "no X server answers at DISPLAY=:4711")]
    [InlineData("127.0.0.1:4711", "no X server answers at DISPLAY=127.0.0.1:4711")]
    public void A_display_that_cannot_be_opened_is_named_with_the_reason(string? display, string reason) =>
        Assert.Equal(reason, WindowSystem.Unavailable(display));
}
