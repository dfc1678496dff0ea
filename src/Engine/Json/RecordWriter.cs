/*
 * Writes a typed object as JSON, guided by the declared type rather than the runtime type, so the
 * output matches what RecordReader will look for. Write calls itself for items, table values and
 * members, adding one to the depth and extending the path each time, and leaves simple values to
 * JsonValueWriter.
 */
using System.Collections;
using System.Text.Json;

namespace Zovanteer.Engine.Json;

/// <summary>Writes a record by its shape: members in order, nested records, sequences and tables.</summary>
internal static class RecordWriter
{
    private const int MaxDepth = 64;

    public static void Write(Utf8JsonWriter writer, object? value, Type declared, string path, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        // Depth 64 still passes and 65 throws, which stops a record that contains itself before
        // the stack runs out. The message keeps the last 80 characters of the path.
        if (depth > MaxDepth)
            throw new InvalidOperationException($"Records nest deeper than {MaxDepth} levels at \"{(path.Length > 80 ? "…" + path[^80..] : path)}\"; does a record hold itself?");

        var shape = RecordShape.Of(declared);
        switch (shape.Kind)
        {
            case ValueKind.Record:
                WriteRecord(writer, value, shape, path, depth);
                return;
            case ValueKind.Sequence:
                writer.WriteStartArray();
                int index = 0;
                foreach (var item in (IEnumerable)value)
                {
                    Write(writer, item, shape.ElementType!, path + "[" + index + "]", depth + 1);
                    index++;
                }
                writer.WriteEndArray();
                return;
            case ValueKind.Table:
                writer.WriteStartObject();
                // Enumerating through the non-generic IDictionary yields DictionaryEntry items
                // whatever the value type is, so the table object must implement that interface.
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    writer.WritePropertyName((string)entry.Key);
                    Write(writer, entry.Value, shape.ElementType!, path + "." + entry.Key, depth + 1);
                }
                writer.WriteEndObject();
                return;
            default:
                JsonValueWriter.Write(writer, value, path, depth);
                return;
        }
    }

    private static void WriteRecord(Utf8JsonWriter writer, object record, RecordShape shape, string path, int depth)
    {
        // Must precede the loop, so that members the hook updates are written with their new
        // values.
        if (record is IRecordHooks hooks) hooks.BeforeStore();
        writer.WriteStartObject();
        foreach (var member in shape.Members)
        {
            writer.WritePropertyName(member.Name);
            Write(writer, member.Get(record), member.Type, Join(path, member.Name), depth + 1);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// At the root the name stands alone, without a leading dot.
    /// </summary>
    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
}
