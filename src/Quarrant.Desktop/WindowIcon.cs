using System.Reflection;
using Raylib_cs;

namespace Quarrant.Desktop;

/// <summary>
/// Gives the window the program's icon: the same pictures the release installs for the launcher, built
/// into the program (so nothing is looked up on disk). A picture that can't be read is skipped; with none,
/// the window keeps the system's default icon.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The sizes given to the window manager, which picks the one its title bar and switcher want.</summary>
    public static readonly int[] Sizes = { 48, 64, 128 };

    public static unsafe void Apply()
    {
        var images = new List<Image>();
        try
        {
            foreach (var size in Sizes)
            {
                using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName(size));
                if (stream == null) continue;
                var bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                var image = Raylib.LoadImageFromMemory(".png", bytes);
                if (image.Width == 0) continue;
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0) return;
            var array = images.ToArray();
            fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        }
        finally
        {
            foreach (var image in images) Raylib.UnloadImage(image);
        }
    }

    public static string ResourceName(int size) => $"quarrant-icon-{size}.png";
}
