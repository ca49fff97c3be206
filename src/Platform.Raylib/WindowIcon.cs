
namespace Platform.Raylib;

/// <summary>The window's icon (X11 _NET_WM_ICON), from PNG files of several sizes, so the window manager
/// picks the one that fits its task list or switcher.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>Sets the icon from the files there are; none at all leaves the window without one.</summary>
    public static void Set(IReadOnlyList<string> files)
    {
        var images = files.Where(File.Exists).Select(Load).Where(i => i.Width > 0).ToArray();
        if (images.Length == 0) return;
        try
        {
            fixed (Raylib_cs.Image* first = images) Raylib_cs.Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var image in images) Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static Raylib_cs.Image Load(string file)
    {
        var image = Raylib_cs.Raylib.LoadImage(file);
        // The window system takes 32-bit RGBA pixels only.
        if (image.Width > 0) Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        return image;
    }
}
