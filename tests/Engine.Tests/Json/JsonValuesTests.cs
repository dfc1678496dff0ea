/*
 * Covers JsonValues, which reads JSON into plain values (long, double, string, bool, null, List
 * and Dictionary) and writes such values back. Theory tables pair texts with the expected value or
 * error position, and the remaining tests check round trips and refusals. The distinction between
 * long and double runs through all of it: a number keeps its kind only because whole doubles are
 * written with a decimal point.
 */
using System.Globalization;
using Zovanteer.Engine.Json;

namespace Zovanteer.Engine.Tests.Json;

public class JsonValuesTests
{
    /// <summary>
    /// The two 19-digit rows sit on either side of the long limit: 9223372036854775807 still fits,
    /// and one more turns into a double.
    /// </summary>
    public static TheoryData<string, object?> Scalars => new()
    {
        { "5", 5L },
        { "-12", -12L },
        { "5.0", 5.0 },
        { "1e3", 1000.0 },
        { "2.5E-3", 0.0025 },
        { "9223372036854775807", long.MaxValue },
        { "9223372036854775808", 9223372036854775808.0 },
        { "\"caf\\u00e9\\n\\\"x\\\"\"", "café\n\"x\"" },
        { "true", true },
        { "false", false },
        { "null", null },
        { " \r\n\t 7 ", 7L },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Numbers_without_a_point_or_exponent_read_as_longs_and_other_values_as_their_plain_forms(string text, object? expected)
    {
        object? value = JsonValues.Parse(text);
        Assert.Equal(expected, value);
        // The type is compared as well, so a 5 read as a double cannot pass for the long 5.
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    [Fact]
    public void Objects_become_dictionaries_and_arrays_lists_in_text_order()
    {
        var value = JsonValues.ParseObject("{\"b\": [1, 2.5, \"x\", null, {\"c\": false}], \"a\": {}, \"b2\": []}");

        Assert.Equal(new[] { "b", "a", "b2" }, value.Keys);
        var list = Assert.IsType<List<object?>>(value["b"]);
        // The fifth item is a dictionary, so it is left out here and checked by itself on the next
        // line.
        Assert.Equal(new object?[] { 1L, 2.5, "x", null }, list.Take(4));
        Assert.Equal(false, Assert.IsType<Dictionary<string, object?>>(list[4])["c"]);
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(value["a"]));
        Assert.Empty(Assert.IsType<List<object?>>(value["b2"]));
    }

    /// <summary>
    /// Columns count characters from 1, not bytes: in the "grüße" row the brace that cuts off "tru"
    /// is character 14, though ü and ß take two bytes each in UTF-8. Unfinished text is reported
    /// just past its end. A number too large for a double, or a string with half a surrogate pair,
    /// is reported where that value begins.
    /// </summary>
    public static TheoryData<string, int, int> Malformed => new()
    {
        { "", 1, 1 },
        { "{\"a\": 1,\n  \"b\": }", 2, 8 },
        { "[1, 2", 1, 6 },
        { "{\"a\": 1} x", 1, 10 },
        { "{'a': 1}", 1, 2 },
        { "[1, 2,]", 1, 7 },
        { "{\"grüße\": tru}", 1, 14 },
        { "{\"a\": 1e999}", 1, 7 },
        { "{\"a\": \"x\\ud800\"}", 1, 7 },
        { "[\"\\udc00\"]", 1, 2 },
        { "{\"\\ud800\": 1}", 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_text_is_an_error_that_says_where(string text, int line, int column)
    {
        var error = Assert.Throws<JsonFormatException>(() => JsonValues.Parse(text));
        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.Contains($"line {line}, column {column}", error.Message);
        Assert.False(string.IsNullOrWhiteSpace(error.Problem));

        Assert.False(JsonValues.TryParse(text, out var value, out var reported));
        Assert.Null(value);
        // Both ways of parsing must report the same error, so callers can switch between them
        // without losing the position.
        Assert.Equal(error.Message, reported!.Message);
    }

    [Fact]
    public void A_non_object_where_an_object_is_required_is_an_error()
    {
        Assert.Throws<JsonFormatException>(() => JsonValues.ParseObject("[1]"));
    }

    [Fact]
    public void Written_values_read_back_as_the_same_forms_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes decimals with a comma, so any number formatted or parsed with the current
        // culture would break the JSON. The finally block puts the old culture back so that later
        // tests on this thread are not affected.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // The entries are edge cases: 2^53 + 1 is the first whole number a double cannot hold,
            // 5.0 would come back as a long without its point, and -4.9e-324 is the double nearest
            // to zero on the negative side.
            var value = new Dictionary<string, object?>
            {
                ["long"] = (1L << 53) + 1,
                ["min"] = long.MinValue,
                ["whole double"] = 5.0,
                ["tenth"] = 0.1,
                ["huge"] = 1e300,
                ["tiny"] = -4.9e-324,
                ["text"] = "Grüße \"\\\n\u0001 <tag> 世界",
                ["flag"] = true,
                ["nothing"] = null,
                ["list"] = new List<object?> { 1L, 2.25, new Dictionary<string, object?> { ["x"] = new List<object?>() } },
            };
            string text = JsonValues.Write(value);
            Assert.Contains("\"whole double\":5.0", text);
            Assert.Contains("\"tenth\":0.1,", text);
            Assert.Contains("Grüße", text);

            Assert.Equal(value, JsonValues.Parse(text));
            Assert.Equal(value, JsonValues.Parse(JsonValues.Write(value, indented: true)));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Other_dotnet_numbers_write_in_the_form_that_reads_back_as_their_kind()
    {
        string text = JsonValues.Write(new object?[] { 3, (byte)4, 0.1f, 2f, 7.50m, DayOfWeek.Friday, 'q' });
        // The float 0.1 must be written in its own shortest form, as widening it to double first
        // would give 0.10000000149011612. The decimal keeps its trailing zero, the enum becomes
        // its number and the char a string of one letter.
        Assert.Equal("[3,4,0.1,2.0,7.50,5,\"q\"]", text);
    }

    [Fact]
    public void Values_without_a_json_form_are_refused_rather_than_written_wrongly()
    {
        Assert.Contains("NaN", Assert.Throws<ArgumentException>(() => JsonValues.Write(new List<object?> { double.NaN })).Message);
        Assert.Throws<ArgumentException>(() => JsonValues.Write(float.PositiveInfinity));
        // Keys that are not strings are refused and not converted, even where a number could be
        // turned into text.
        Assert.Throws<ArgumentException>(() => JsonValues.Write(new Dictionary<int, object?> { [1] = 1L }));
        Assert.Throws<ArgumentException>(() => JsonValues.Write(new Uri("http://example.org")));
    }
}
