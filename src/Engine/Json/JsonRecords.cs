using System.Text;
using System.Text.Json;

namespace Zovanteer.Engine.Json;

/// <summary>
/// The record serializer. A record is written as an object of its stored members: public fields and public
/// settable properties, plus non-public members marked <see cref="StoredAttribute"/>, less those marked
/// <see cref="NotStoredAttribute"/>; base class members come first. Members may be numbers, bools, strings,
/// enums (as numbers), nested records, lists, arrays and dictionaries with string keys. Reading creates the record
/// with its parameterless constructor (private is fine), sets the members found in the text, keeps the others
/// at their defaults and ignores unknown names. Records implementing <see cref="IRecordHooks"/> are told before
/// they are written and after they are read.
/// </summary>
public static class JsonRecords
{
    public static string Write(object? record, bool indented = false)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, JsonValueWriter.Options(indented)))
        {
            RecordWriter.Write(writer, record, record?.GetType() ?? typeof(object), "", 0);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Reads a record (or list, array, number, ...) of type T. Malformed text and values that do not fit
    /// their members throw <see cref="JsonFormatException"/>; JSON null gives null (default for value types).
    /// </summary>
    public static T Read<T>(string text) => (T)Read(text, typeof(T))!;

    public static object? Read(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return RecordReader.Read(JsonValues.Parse(text), type, "");
    }

    /// <summary>
    /// Sets the members found in the text on an existing record (a class), leaving the others as they are.
    /// </summary>
    public static void ReadInto(string text, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var shape = RecordShape.Of(record.GetType());
        if (shape.Kind != ValueKind.Record || record.GetType().IsValueType)
            throw new ArgumentException($"{nameof(ReadInto)} fills records that are classes; {record.GetType().Name} is not one.", nameof(record));
        var fields = JsonValues.Parse(text) as Dictionary<string, object?>
            ?? throw new JsonFormatException("expected an object", "(root)");
        RecordReader.Fill(record, shape, fields, "");
    }
}
