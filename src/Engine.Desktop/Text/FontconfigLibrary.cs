using System.Runtime.InteropServices;

namespace Zovanteer.Engine.Desktop.Text;

/// <summary>
/// Asks the fontconfig library which file it picks for a pattern (what fc-match prints), without starting a
/// process: a start-up asks twice, and each fc-match process costs tens of milliseconds.
/// </summary>
internal static partial class FontconfigLibrary
{
    private const string Library = "libfontconfig.so.1";
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;

    /// <summary>What fontconfig answered; <c>Asked</c> is false when the library is not there to ask.</summary>
    public readonly record struct Answer(bool Asked, string? File);

    public static Answer Match(string pattern)
    {
        try
        {
            nint wanted = FcNameParse(pattern);
            if (wanted == 0) return new Answer(true, null);
            try
            {
                if (FcConfigSubstitute(0, wanted, MatchPattern) == 0) return new Answer(true, null);
                FcDefaultSubstitute(wanted);
                nint match = FcFontMatch(0, wanted, out _);
                if (match == 0) return new Answer(true, null);
                try
                {
                    // The string belongs to the matched pattern: copied before the pattern goes.
                    return FcPatternGetString(match, "file", 0, out nint file) == ResultMatch && file != 0
                        ? new Answer(true, Marshal.PtrToStringUTF8(file))
                        : new Answer(true, null);
                }
                finally
                {
                    FcPatternDestroy(match);
                }
            }
            finally
            {
                FcPatternDestroy(wanted);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Answer(false, null);
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint FcNameParse(string name);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string name, int index, out nint value);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(nint pattern);
}
