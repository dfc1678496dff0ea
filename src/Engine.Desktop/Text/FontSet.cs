using Zovanteer.Engine.Logging;

namespace Zovanteer.Engine.Desktop.Text;

/// <summary>The regular and bold faces the UI draws with; falls back to Raylib's built-in font with one log line.</summary>
public sealed class FontSet : IDisposable
{
    public const int BaseSize = 96;

    private FontSet(FontFace regular, FontFace bold, bool syntheticBold)
    {
        Regular = regular;
        Bold = bold;
        SyntheticBold = syntheticBold;
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    /// <summary>True when no bold face was found and bold is drawn by doubling the regular face.</summary>
    public bool SyntheticBold { get; }

    /// <summary>Latin-1 plus the punctuation and symbols the UI uses.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x2715, 0x221E });
        return list.ToArray();
    }

    /// <summary>Call after the window is open (fonts become textures).</summary>
    public static FontSet Load(EngineLog log) => Finish(Prepare(), log);

    /// <summary>The faces found and rasterised, before they are textures.</summary>
    public sealed record Prepared(FontRaster? Regular, FontRaster? Bold);

    /// <summary>Finds and rasterises the faces; needs no window, so it can run on another thread while the window opens.</summary>
    public static Prepared Prepare()
    {
        int[] codepoints = Codepoints();
        // The two faces are found and rasterised side by side.
        var bold = Task.Run(() => FontLocator.FindBold() is { } path ? FontFace.Rasterise(path, BaseSize, codepoints) : null);
        FontRaster? regular = FontLocator.FindRegular() is { } regularPath ? FontFace.Rasterise(regularPath, BaseSize, codepoints) : null;
        return new Prepared(regular, bold.GetAwaiter().GetResult());
    }

    /// <summary>Turns prepared faces into textures; call after the window is open, on its thread.</summary>
    public static FontSet Finish(Prepared prepared, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        FontFace? regular = prepared.Regular is null ? null : FontFace.FromRaster(prepared.Regular);
        FontFace? bold = prepared.Bold is null ? null : FontFace.FromRaster(prepared.Bold);
        return Combine(regular, bold, log);
    }

    /// <summary>
    /// Faces that measure text now and become textures with <see cref="UploadTextures"/> once the window is open;
    /// needs no window. Null when no font file was found: the built-in font then needs the open window
    /// (<see cref="BuiltInOnly"/>).
    /// </summary>
    public static FontSet? Measured(Prepared prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        FontFace? regular = prepared.Regular is null ? null : FontFace.Measured(prepared.Regular);
        FontFace? bold = prepared.Bold is null ? null : FontFace.Measured(prepared.Bold);
        return Pair(regular, bold);
    }

    /// <summary>Raylib's small built-in font, with the warning that no font was found; the window must be open.</summary>
    public static FontSet BuiltInOnly(EngineLog log) => Combine(null, null, log);

    private static FontSet Combine(FontFace? regular, FontFace? bold, EngineLog log)
    {
        if (Pair(regular, bold) is { } faces) return faces;
        log.Warning("No TrueType font was found on this system (tried fontconfig and the usual font folders); text uses the small built-in font.");
        var builtIn = FontFace.BuiltIn();
        return new FontSet(builtIn, builtIn, syntheticBold: true);
    }

    /// <summary>The faces found: a missing bold face is drawn by doubling the regular one; null when there is neither.</summary>
    private static FontSet? Pair(FontFace? regular, FontFace? bold)
    {
        if (bold is null) return regular is null ? null : new FontSet(regular, regular, syntheticBold: true);
        return new FontSet(regular ?? bold, bold, syntheticBold: false);
    }

    /// <summary>
    /// Makes the faces of <see cref="Measured"/> textures, on the window's thread; null when all went well, else
    /// what to tell in the log (a face the driver refused measures but draws nothing).
    /// </summary>
    public string? UploadTextures()
    {
        bool regular = Regular.UploadTexture();
        bool bold = ReferenceEquals(Bold, Regular) ? regular : Bold.UploadTexture();
        if (regular && bold) return null;
        return $"The {(regular ? "bold" : bold ? "regular" : "regular and bold")} font's atlas could not be made a texture; its text is not drawn.";
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}
