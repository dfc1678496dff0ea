/*
 * Turns JSON text into nested dictionaries, lists, strings, bools, longs, doubles and nulls. Read
 * encodes the text as UTF-8 and steps to the first token; ReadValue then recurses, starting on a
 * value's first token and returning on its last. The reader is a struct, so it is passed by ref to
 * let nested calls advance one shared position. Faults in the text leave as JsonFormatException,
 * with a line and column worked out from a byte offset.
 */
using System.Text;
using System.Text.Json;

namespace Zovanteer.Engine.Json;

/// <summary>Reads JSON text into the plain value forms (see <see cref="JsonValues"/>).</summary>
internal static class JsonValueReader
{
    /// <summary>
    /// Also bounds the recursion of ReadValue, because the reader throws on deeper nesting before
    /// another call is made.
    /// </summary>
    private const int MaxDepth = 256;

    public static object? Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The reader does not accept a byte order mark, so a leading one is removed before
        // encoding.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        if (string.IsNullOrWhiteSpace(text)) throw Fault(utf8, utf8.Length, "the text is empty; a JSON value was expected");
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            reader.Read();
            object? value = ReadValue(ref reader, utf8);
            // Reading once more after a complete value makes the reader examine what follows:
            // trailing white space passes, while a second value such as the 2 in "1 2" is refused.
            if (reader.Read()) throw Fault(utf8, reader.TokenStartIndex, "unexpected text after the end of the value");
            return value;
        }
        catch (JsonException e)
        {
            // The exception's line and byte position count from zero, so they become a byte offset
            // first. That offset also shows whether the input simply ran out, which gets a plainer
            // message than the reader's own.
            long offset = TextPosition.OffsetOf(utf8, e.LineNumber ?? 0, e.BytePositionInLine ?? 0);
            var (line, column) = TextPosition.At(utf8, offset);
            string problem = offset >= utf8.Length ? "the text ends before the JSON value is complete" : Describe(e);
            throw new JsonFormatException(problem, line, column, e);
        }
    }

    private static object? ReadValue(ref Utf8JsonReader reader, byte[] utf8)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                // The loop ends on the object's closing brace. A repeated name overwrites the
                // earlier value, so {"a":1,"a":2} gives 2.
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string name = ReadString(ref reader, utf8);
                    // Steps from the name to its value, the token ReadValue expects to stand on.
                    reader.Read();
                    map[name] = ReadValue(ref reader, utf8);
                }
                return map;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(ReadValue(ref reader, utf8));
                return list;
            case JsonTokenType.String:
                return ReadString(ref reader, utf8);
            case JsonTokenType.Number:
                return ReadNumber(ref reader, utf8);
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw Fault(utf8, reader.TokenStartIndex, $"unexpected {reader.TokenType}");
        }
    }

    // The reader checks escapes only when the string is taken: an escaped lone surrogate ("\ud800") has no text
    // form and is a format error of the document, not a fault of the program.
    private static string ReadString(ref Utf8JsonReader reader, byte[] utf8)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw Fault(utf8, reader.TokenStartIndex, "the string holds an escaped lone surrogate, which is no text");
        }
    }

    private static object ReadNumber(ref Utf8JsonReader reader, byte[] utf8)
    {
        // The spelling decides the type: 5 becomes a long, while 5.0 and 5e0 become doubles. A
        // number such as 1e999 has no finite double and is reported as out of range.
        bool floating = reader.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0;
        if (!floating && reader.TryGetInt64(out long whole)) return whole;
        // An integer too large for 64 bits is kept as a double rather than refused.
        if (reader.TryGetDouble(out double real) && double.IsFinite(real)) return real;
        throw Fault(utf8, reader.TokenStartIndex, $"the number {Encoding.UTF8.GetString(reader.ValueSpan)} is out of range");
    }

    private static JsonFormatException Fault(byte[] utf8, long offset, string problem)
    {
        var (line, column) = TextPosition.At(utf8, offset);
        return new JsonFormatException(problem, line, column);
    }

    // The reader's own text ends with its zero-based position; ours says it in the exception's terms.
    private static string Describe(JsonException e)
    {
        string message = e.Message;
        // Line and column are added by JsonFormatException, so the reader's own position is cut
        // off. The first letter is lowered because the text follows a colon there.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        message = message.Replace(" in this mode", "").Replace(" Change the reader options.", "").TrimEnd(' ', '.');
        return message.Length > 0 ? char.ToLowerInvariant(message[0]) + message[1..] : "malformed JSON";
    }
}
