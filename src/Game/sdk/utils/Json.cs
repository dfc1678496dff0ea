using Zovanteer.Engine.Json;

namespace Zovanteer.Sdk;

/// <summary>
/// JSON text to plain values: an object is a <c>Dictionary&lt;string, object?&gt;</c>, an array a
/// <c>List&lt;object?&gt;</c>, a number without "." a <see cref="long"/>, one with "." a <see cref="double"/>
/// (invariant culture), then strings, booleans and null.
/// </summary>
public static class Json
{
    /// <summary>Reads one JSON value; malformed text throws <see cref="JsonFormatException"/> naming the line and column.</summary>
    public static object? Deserialize(string text) => JsonValues.Parse(text);

    /// <summary>The non-throwing form: false (and a null value) when the text is not JSON.</summary>
    public static bool TryDeserialize(string text, out object? value) => JsonValues.TryParse(text, out value, out _);

    /// <summary>Writes plain values (the forms above, other numbers, any string-keyed dictionary or sequence) as JSON.</summary>
    public static string Serialize(object? value) => JsonValues.Write(value);
}
