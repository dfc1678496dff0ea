using System.Text;

namespace Zovanteer.App;

/// <summary>Text from content files made safe for a terminal: control characters (escape sequences) are shown, not obeyed.</summary>
public static class TerminalText
{
    public static string Clean(string text)
    {
        bool clean = true;
        foreach (char c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029') { clean = false; break; }
        }
        if (clean) return text;
        var builder = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029') builder.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else builder.Append(c);
        }
        return builder.ToString();
    }
}
