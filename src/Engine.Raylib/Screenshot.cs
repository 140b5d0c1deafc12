using Raylib_cs;

namespace Korvane.Engine.Raylib;

/// <summary>Writes what has been drawn to the window so far as a PNG.</summary>
public static class Screenshot
{
    /// <summary>Reads the window's back buffer into a PNG at <paramref name="path"/>; call before the frame is shown.</summary>
    public static bool Save(string path, Log log)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot folder for '{path}' could not be made: {e.Message}");
            return false;
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            log.Error($"Screenshot path must end in .png: {path}");
            return false;
        }
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib_cs.Raylib.ExportImage(image, path))
            {
                log.Error($"Screenshot could not be written to {path}");
                return false;
            }
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
        log.Info($"Screenshot written to {path}");
        return true;
    }

    /// <summary>Reads an image file back as RGBA8 rows, top row first (tools and tests); null when unreadable.</summary>
    public static unsafe (int Width, int Height, byte[] Rgba)? Load(string path)
    {
        if (!File.Exists(path)) return null;
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return null;
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return (image.Width, image.Height, bytes);
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }
}
