/*
 * Each search asks fontconfig for a pattern and, when that yields no usable file, takes the first
 * path that exists in a fixed list. Fontconfig is reached through its library; the fc-match
 * process is started only when the library could not be called. Both routes accept only an
 * existing .ttf or .otf path. A search that finds nothing returns null, and no result is cached,
 * so a second call repeats the work.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zovanteer.Engine.Desktop.Text;

/// <summary>Finds a regular and a bold TrueType font on the system: fontconfig first, then well-known folders.</summary>
public static partial class FontLocator
{
    /// <summary>
    /// Order is preference, since the first existing path wins. Both lists name the same font
    /// families in the same order, which helps a regular and a bold fallback match.
    /// </summary>
    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    public static string? FindRegular() => AskFontconfig("sans") ?? FirstExisting(RegularCandidates);

    public static string? FindBold() => AskFontconfig("sans:bold") ?? FirstExisting(BoldCandidates);

    /// <summary>The file fontconfig picks for the pattern: through its library, or its fc-match tool where the library is missing.</summary>
    private static string? AskFontconfig(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        var answer = FontconfigLibrary.Match(pattern);
        // Once the library has answered, its answer is final: an unusable file, such as a .ttc
        // collection, gives null and moves the search to the path list, not to fc-match.
        if (answer.Asked) return answer.File is { } file && IsUsableFontFile(file) ? file : null;
        return AskFcMatch(pattern);
    }

    private static string? FirstExisting(string[] paths)
    {
        foreach (var p in paths)
            if (File.Exists(p)) return p;
        return null;
    }

    /// <summary>The file fc-match names for the pattern, when it is a TrueType or OpenType file that exists.</summary>
    private static string? AskFcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            // This format prints the bare path, without the family and style of the default
            // output.
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) return null;
            return IsUsableFontFile(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; null sends the
            // search on to the path list.
            return null;
        }
    }

    /// <summary>
    /// Judges by existence and extension only; the file's contents are not read here.
    /// </summary>
    public static bool IsUsableFontFile(string path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
