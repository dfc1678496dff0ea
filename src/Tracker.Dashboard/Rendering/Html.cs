using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;

namespace Zovanteer.Tracker.Dashboard.Rendering;

/// <summary>
/// A piece of markup that is already safe to write. The only ways to make one are an interpolated string, whose
/// holes are HTML-encoded unless they are <see cref="Html"/> themselves, and <see cref="Trusted"/> for constant
/// markup. So text from players, devices or settings cannot reach a page unencoded by accident.
/// </summary>
public readonly struct Html
{
    private readonly string? _value;

    private Html(string value) => _value = value;

    public static Html Empty => new(string.Empty);

    /// <summary>Builds markup from an interpolated string; every hole that is not itself <see cref="Html"/> is encoded.</summary>
    public static Html Of([InterpolatedStringHandlerArgument] ref HtmlInterpolation markup) => new(markup.ToStringAndClear());

    /// <summary>Marks constant markup of this code base as safe. Never pass outside text here.</summary>
    public static Html Trusted(string constantMarkup) => new(constantMarkup);

    /// <summary>Joins pieces of markup.</summary>
    public static Html Join(IEnumerable<Html> parts)
    {
        var builder = new StringBuilder();
        foreach (var part in parts) builder.Append(part._value);
        return new Html(builder.ToString());
    }

    /// <summary>Encodes text for use in element content or a double-quoted attribute.</summary>
    public static string Encode(string? text) => text is null ? string.Empty : HtmlEncoder.Default.Encode(text);

    public override string ToString() => _value ?? string.Empty;
}

[InterpolatedStringHandler]
public ref struct HtmlInterpolation
{
    private readonly StringBuilder _builder;

    public HtmlInterpolation(int literalLength, int formattedCount) => _builder = new StringBuilder(literalLength + formattedCount * 16);

    public void AppendLiteral(string literal) => _builder.Append(literal);

    public void AppendFormatted(Html markup) => _builder.Append(markup.ToString());

    public void AppendFormatted(string? text) => _builder.Append(Html.Encode(text));

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        var text = value is IFormattable formattable
            ? formattable.ToString(format, CultureInfo.InvariantCulture)
            : value?.ToString();
        _builder.Append(Html.Encode(text));
    }

    internal string ToStringAndClear()
    {
        var text = _builder.ToString();
        _builder.Clear();
        return text;
    }
}
