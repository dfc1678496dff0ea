using System.Globalization;

namespace Zovanteer.Game.Tests.Numbers;

/// <summary>Runs a block under a named culture and puts the previous one back.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;

    /// <summary>A culture that groups with commas and one that groups with points and writes a decimal comma.</summary>
    public static readonly string[] CommaAndPointCultures = ["en-US", "de-DE"];
}
