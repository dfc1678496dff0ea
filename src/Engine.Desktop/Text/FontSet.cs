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
        var boldPath = Task.Run(FontLocator.FindBold);
        string? regularPath = FontLocator.FindRegular();
        FontRaster? regular = regularPath is null ? null : FontFace.Rasterise(regularPath, BaseSize, codepoints);
        string? bold = boldPath.GetAwaiter().GetResult();
        return new Prepared(regular, bold is null ? null : FontFace.Rasterise(bold, BaseSize, codepoints));
    }

    /// <summary>Turns prepared faces into textures; call after the window is open, on its thread.</summary>
    public static FontSet Finish(Prepared prepared, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        FontFace? regular = prepared.Regular is null ? null : FontFace.FromRaster(prepared.Regular);
        FontFace? bold = prepared.Bold is null ? null : FontFace.FromRaster(prepared.Bold);

        if (regular is null && bold is null)
        {
            log.Warning("No TrueType font was found on this system (tried fontconfig and the usual font folders); text uses the small built-in font.");
            var builtIn = FontFace.BuiltIn();
            return new FontSet(builtIn, builtIn, syntheticBold: true);
        }
        if (bold is null) return new FontSet(regular!, regular!, syntheticBold: true);
        return new FontSet(regular ?? bold, bold, syntheticBold: false);
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}
