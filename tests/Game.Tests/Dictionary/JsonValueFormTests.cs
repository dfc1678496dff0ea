/*
 * Fixes which .NET type a JSON value becomes when it is read without a target type, and how
 * malformed text is reported. Deserialize throws a JsonFormatException for bad text, while
 * TryDeserialize returns false and leaves null in its result.
 */
using Zovanteer.Engine.Json;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Dictionary;

public class JsonValueFormTests
{
    /// <summary>
    /// The written form decides the number type: 5 reads as a long, but 5.0 reads as a double
    /// although its value is whole.
    /// </summary>
    public static TheoryData<string, object?> Forms => new()
    {
        { "5", 5L },
        { "-12", -12L },
        { "5.0", 5.0 },
        { "0.25", 0.25 },
        { "\"text\"", "text" },
        { "true", true },
        { "false", false },
        { "null", null },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Scalars_read_as_their_documented_forms(string text, object? expected)
    {
        var value = Json.Deserialize(text);
        Assert.Equal(expected, value);
        // Comparing the types as well catches a right value in the wrong type; the ?. lets the
        // null row compare null with null.
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    [Fact]
    public void Objects_and_arrays_read_as_dictionaries_and_lists()
    {
        var value = Assert.IsType<Dictionary<string, object?>>(Json.Deserialize("{\"a\":[1,2.5,{\"b\":null}]}"));
        var items = Assert.IsType<List<object?>>(value["a"]);
        Assert.IsType<long>(items[0]);
        Assert.IsType<double>(items[1]);
        Assert.Null(Assert.IsType<Dictionary<string, object?>>(items[2])["b"]);

        Assert.Throws<JsonFormatException>(() => Json.Deserialize("{\"a\":"));
        Assert.False(Json.TryDeserialize("[1,", out var none));
        Assert.Null(none);
        // An escaped lone surrogate has no text form: a format error like any other, never a crash.
        Assert.Throws<JsonFormatException>(() => Json.Deserialize("[\"\\ud800\"]"));
        // Here the lone surrogate stands in a key, so names are held to the same rule as string
        // values.
        Assert.False(Json.TryDeserialize("{\"\\ud800\": 1}", out none));
    }
}
