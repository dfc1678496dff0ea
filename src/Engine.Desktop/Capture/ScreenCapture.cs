using Raylib_cs;

namespace Zovanteer.Engine.Desktop.Capture;

/// <summary>
/// Writes the frame being drawn to a PNG file. Called after drawing and before the buffers are swapped, so
/// the back buffer still holds this frame.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Writes the current back buffer to the given path (folders are created); throws with a clear message on failure.</summary>
    public static void WritePng(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"The screenshot path \"{path}\" must end in .png.", nameof(path));

        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                throw new IOException($"The screenshot could not be written to \"{full}\".");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
