using System.Text.Json;

namespace Zovanteer.Tracker.Dashboard.Pages;

/// <summary>Checks that settings text is one JSON object of bounded size and depth, before anything is saved.</summary>
internal static class JsonObjectText
{
    public const int MaxLength = 64 * 1024;
    public const int MaxDepth = 32;

    /// <summary>Null when the text is a valid JSON object; otherwise a message that says what is wrong and where.</summary>
    public static string? Problem(string text)
    {
        if (text.Length > MaxLength) return $"The JSON is longer than {MaxLength / 1024} KB.";
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
            return document.RootElement.ValueKind == JsonValueKind.Object ? null : "The settings must be one JSON object ({ … }).";
        }
        catch (JsonException error)
        {
            var where = error.LineNumber is { } line ? $" (line {line + 1}, position {error.BytePositionInLine + 1})" : "";
            return "This is not valid JSON" + where + ".";
        }
    }
}
