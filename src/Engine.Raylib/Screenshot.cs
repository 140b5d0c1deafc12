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
}
