using System.Text;
using System.Text.Json;

namespace Zovanteer.Engine.Json;

/// <summary>
/// JSON text to and from plain values: an object is a <c>Dictionary&lt;string, object?&gt;</c>, an array a
/// <c>List&lt;object?&gt;</c>, a number written without "." or exponent a <see cref="long"/> (a larger one a
/// double), any other number a <see cref="double"/>, then strings, booleans and null. Numbers use the invariant
/// culture both ways.
/// </summary>
public static class JsonValues
{
    /// <summary>Reads one JSON value; malformed text throws <see cref="JsonFormatException"/> with the line and column.</summary>
    public static object? Parse(string text) => JsonValueReader.Read(text);

    /// <summary>Reads text that must hold a JSON object.</summary>
    public static Dictionary<string, object?> ParseObject(string text) =>
        Parse(text) as Dictionary<string, object?>
        ?? throw new JsonFormatException("a JSON object was expected", 1, 1);

    /// <summary>The non-throwing form of <see cref="Parse"/>: false with the error on malformed text.</summary>
    public static bool TryParse(string text, out object? value, out JsonFormatException? error)
    {
        try
        {
            value = Parse(text);
            error = null;
            return true;
        }
        catch (JsonFormatException e)
        {
            value = null;
            error = e;
            return false;
        }
    }

    /// <summary>
    /// Writes the value forms back as JSON (also other integer types, floats, decimals, enums as numbers,
    /// any dictionary with string keys and any sequence). Doubles always carry a "." or an exponent so they
    /// read back as doubles. Values without a JSON form (NaN, a non-string key) throw <see cref="ArgumentException"/>.
    /// </summary>
    public static string Write(object? value, bool indented = false)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, JsonValueWriter.Options(indented)))
        {
            JsonValueWriter.Write(writer, value, "", 0);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
