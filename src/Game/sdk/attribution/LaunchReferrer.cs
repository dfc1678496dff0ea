namespace Zovanteer.Sdk;

/// <summary>
/// The install referrer the game was launched with ("media_source=…&amp;campaign=…"), a host service the
/// desktop attribution SDK reads; none means an organic install.
/// </summary>
public sealed class LaunchReferrer
{
    public const int MaxLength = 1024;

    public LaunchReferrer(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxLength) throw new ArgumentException($"The referrer is longer than {MaxLength} characters.", nameof(text));
        Values = Parse(text);
        Text = text;
    }

    public string Text { get; }

    /// <summary>The referrer's pairs in order (URL-decoded).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Values { get; }

    /// <summary>
    /// Reads "key=value&amp;key=value" (URL-encoded, "+" as a blank). A pair without "=" or with an empty key, or
    /// a repeated key, is refused with a message naming it.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Parse(string text)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string part in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) throw new ArgumentException($"The referrer's part \"{part}\" is not of the form key=value.", nameof(text));
            string key = Decode(part[..eq]);
            string value = Decode(part[(eq + 1)..]);
            if (key.Trim().Length == 0) throw new ArgumentException($"The referrer's part \"{part}\" has an empty key.", nameof(text));
            if (!seen.Add(key)) throw new ArgumentException($"The referrer gives \"{key}\" more than once.", nameof(text));
            pairs.Add(new KeyValuePair<string, string>(key, value));
        }
        if (pairs.Count == 0) throw new ArgumentException("The referrer is empty; give key=value pairs such as media_source=…&campaign=….", nameof(text));
        return pairs;
    }

    private static string Decode(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return text;
        }
    }
}
