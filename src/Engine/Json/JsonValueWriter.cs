/*
 * Writes a value according to its runtime type, recursing through dictionaries and sequences. The
 * path in "where" grows with each level and serves error messages only, while "depth" stops values
 * that contain themselves. The order of the cases matters, since strings and dictionaries are
 * sequences too and must be matched before the general sequence case.
 */
using System.Collections;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zovanteer.Engine.Json;

/// <summary>Writes the plain value forms (and the common .NET numbers, dictionaries and sequences) as JSON.</summary>
internal static class JsonValueWriter
{
    private const int MaxDepth = 256;

    /// <summary>
    /// The extra level lets a container at depth 256, the 257th one open, still be written;
    /// anything deeper meets the check in Write first, whose message names the path. The relaxed
    /// encoder leaves characters such as é and &lt; unescaped.
    /// </summary>
    public static JsonWriterOptions Options(bool indented) => new()
    {
        Indented = indented,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
        MaxDepth = MaxDepth + 1,
    };

    public static void Write(Utf8JsonWriter writer, object? value, string where, int depth)
    {
        if (depth > MaxDepth) throw new ArgumentException($"The value nests deeper than {MaxDepth} levels at \"{where}\"; does it contain itself?");
        switch (value)
        {
            case null: writer.WriteNullValue(); return;
            case string text: writer.WriteStringValue(text); return;
            case bool flag: writer.WriteBooleanValue(flag); return;
            case char letter: writer.WriteStringValue(letter.ToString()); return;
            // Written raw because the writer's own number method would turn 5.0 into 5, which
            // reads back as a long.
            case double real: writer.WriteRawValue(JsonNumberText.Format(real, where)); return;
            case float single: writer.WriteRawValue(JsonNumberText.Format(single, where)); return;
            case decimal money: writer.WriteRawValue(JsonNumberText.Format(money)); return;
            // Kept apart from the smaller integers because Convert.ToInt64 throws above
            // long.MaxValue.
            case ulong big: writer.WriteNumberValue(big); return;
            // Converting to the underlying type first yields the number instead of the name:
            // DayOfWeek.Friday is written as 5.
            case Enum choice: writer.WriteRawValue(Convert.ToString(Convert.ChangeType(choice, choice.GetTypeCode()), System.Globalization.CultureInfo.InvariantCulture)!); return;
            case long or int or short or sbyte or byte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    if (entry.Key is not string key)
                        throw new ArgumentException($"JSON object keys must be strings; found a key of type {entry.Key.GetType().Name} at \"{where}\".");
                    writer.WritePropertyName(key);
                    // From an empty root path, item 2 of a list under "Upgrades" is reported as
                    // ".Upgrades[2]".
                    Write(writer, entry.Value, where + "." + key, depth + 1);
                }
                writer.WriteEndObject();
                return;
            case IEnumerable items:
                writer.WriteStartArray();
                int index = 0;
                foreach (var item in items) Write(writer, item, where + "[" + index++ + "]", depth + 1);
                writer.WriteEndArray();
                return;
            default:
                throw new ArgumentException($"A value of type {value.GetType().Name} at \"{where}\" has no JSON form here; records are written with {nameof(JsonRecords)}.");
        }
    }
}
