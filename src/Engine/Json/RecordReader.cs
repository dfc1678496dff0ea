/*
 * Builds typed .NET objects from parsed JSON by walking the value and the target type together.
 * Read asks RecordShape for the kind of the type and hands the value to the code for that kind;
 * sequences, tables and record members call Read again for their parts. The path grows with each
 * step down, as in "items[2].name", and serves the error messages. Fill also works on a record
 * that already exists, and an error part way leaves the members set so far in place.
 */
using System.Collections;
using System.Globalization;

namespace Zovanteer.Engine.Json;

/// <summary>
/// Builds records from the plain value forms: members present in the text are set, missing ones keep the
/// values the record's constructor gave them, unknown names are ignored. A value that does not fit its
/// member (text for a number, a fraction for an integer, a number out of range) is an error naming the member.
/// </summary>
internal static class RecordReader
{
    public static object? Read(object? value, Type type, string path)
    {
        if (value is null)
        {
            // Null items of sequences and tables arrive here. A List<int> cannot take a null, so a
            // plain value type gets its default: [1,null,3] read as int[] gives 1, 0, 3, while
            // int?[] keeps the null.
            if (type.IsValueType && RecordShape.NullableUnderlying(type) is null) return Activator.CreateInstance(type);
            return null;
        }
        var shape = RecordShape.Of(type);
        // The shape of int? is that of int, so the type is unwrapped as well; Convert.ChangeType
        // does not accept a nullable target.
        var target = RecordShape.NullableUnderlying(type) ?? type;
        switch (shape.Kind)
        {
            case ValueKind.Text:
                return value as string ?? throw Mismatch(path, "a string", value);
            case ValueKind.Boolean:
                return value as bool? ?? throw Mismatch(path, "true or false", value);
            case ValueKind.Letter:
                return value is string { Length: 1 } letter ? letter[0] : throw Mismatch(path, "a one-letter string", value);
            case ValueKind.Integer:
                return ReadInteger(value, target, path);
            case ValueKind.Floating:
                return ReadFloating(value, target, path);
            case ValueKind.Choice:
                return ReadChoice(value, target, path);
            case ValueKind.Plain:
                return value;
            case ValueKind.Sequence:
                return ReadSequence(value, shape, path);
            case ValueKind.Table:
                return ReadTable(value, shape, path);
            default:
                var fields = value as Dictionary<string, object?> ?? throw Mismatch(path, "an object", value);
                // For a struct this is a box, and Fill writes into that same box, so the values
                // are still there on return.
                object record = shape.Create();
                Fill(record, shape, fields, path);
                return record;
        }
    }

    /// <summary>Sets the members present in the object on an existing record; for structs, on the given box.</summary>
    public static void Fill(object record, RecordShape shape, Dictionary<string, object?> fields, string path)
    {
        // Follows the order of the shape, not of the text, so base class members are set before
        // derived ones.
        foreach (var member in shape.Members)
        {
            if (!fields.TryGetValue(member.Name, out var value)) continue;
            // A null for a plain value member means "no value": the member keeps what it had.
            if (value is null && member.Type.IsValueType && RecordShape.NullableUnderlying(member.Type) is null) continue;
            member.Set(record, Read(value, member.Type, RecordWriter.Join(path, member.Name)));
        }
        // Nested records were completed inside Read, so their AfterLoad has already run when the
        // record holding them gets its own.
        if (record is IRecordHooks hooks) hooks.AfterLoad();
    }

    private static object ReadInteger(object value, Type target, string path)
    {
        try
        {
            // A whole double is accepted, so 1e3 fills an int with 1000 while 1.5 is refused.
            // ChangeType checks the range: 300 for a byte raises the OverflowException that is
            // rethrown below with the path.
            return value switch
            {
                long whole => Convert.ChangeType(whole, target, CultureInfo.InvariantCulture),
                double real when real == Math.Floor(real) => Convert.ChangeType(real, target, CultureInfo.InvariantCulture),
                double => throw Mismatch(path, "a whole number", value),
                _ => throw Mismatch(path, "a number", value),
            };
        }
        catch (OverflowException e)
        {
            throw new JsonFormatException($"{Show(value)} is out of range for {target.Name}", path, e);
        }
    }

    private static object ReadFloating(object value, Type target, string path)
    {
        // Both number forms pass, so 3 fills a float member as well as 3.0 does.
        if (value is not (long or double)) throw Mismatch(path, "a number", value);
        try
        {
            if (target == typeof(float)) return Convert.ToSingle(value, CultureInfo.InvariantCulture);
            if (target == typeof(double)) return Convert.ToDouble(value, CultureInfo.InvariantCulture);
            // A decimal ends near 7.9e28, so 1e300 overflows here.
            return Convert.ToDecimal(value, CultureInfo.InvariantCulture);
        }
        catch (OverflowException e)
        {
            throw new JsonFormatException($"{Show(value)} is out of range for {target.Name}", path, e);
        }
    }

    private static object ReadChoice(object value, Type target, string path)
    {
        // The number is not compared with the named values, so combined flags can be read back.
        if (value is long number) return Enum.ToObject(target, number);
        if (value is string name && Enum.TryParse(target, name, ignoreCase: false, out var named)) return named!;
        throw Mismatch(path, $"a number or a name of {target.Name}", value);
    }

    private static object ReadSequence(object value, RecordShape shape, string path)
    {
        var items = value as List<object?> ?? throw Mismatch(path, "an array", value);
        var elementType = shape.ElementType!;
        if (shape.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(Read(items[i], elementType, path + "[" + i + "]"), i);
            return array;
        }
        // List<T> implements the sequence interfaces RecordShape accepts, so one concrete type
        // serves them too. Add unboxes the item, which is why Read must return exactly the element
        // type.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Count)!;
        for (int i = 0; i < items.Count; i++) list.Add(Read(items[i], elementType, path + "[" + i + "]"));
        return list;
    }

    private static object ReadTable(object value, RecordShape shape, string path)
    {
        var fields = value as Dictionary<string, object?> ?? throw Mismatch(path, "an object", value);
        var valueType = shape.ElementType!;
        // Dictionary<string, T> likewise fits members declared as IDictionary or
        // IReadOnlyDictionary.
        var table = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        foreach (var (key, item) in fields) table[key] = Read(item, valueType, path + "." + key);
        return table;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can place it after "?? throw" and
    /// in switch arms.
    /// </summary>
    private static JsonFormatException Mismatch(string path, string expected, object? found) =>
        new($"expected {expected}, found {Show(found)}", path.Length == 0 ? "(root)" : path);

    private static string Show(object? value) => value switch
    {
        null => "null",
        string text => "the string \"" + (text.Length > 40 ? text[..40] + "…" : text) + "\"",
        bool flag => flag ? "true" : "false",
        long or double => "the number " + Convert.ToString(value, CultureInfo.InvariantCulture),
        List<object?> => "an array",
        Dictionary<string, object?> => "an object",
        _ => value.GetType().Name,
    };
}
