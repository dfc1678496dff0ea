using System.Globalization;

namespace Zovanteer.Engine.Web;

/// <summary>The fields of a form POST, sent URL-encoded in the order they were added.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public WebForm() { }

    public WebForm(IEnumerable<KeyValuePair<string, string>> fields)
    {
        foreach (var field in fields) Add(field.Key, field.Value);
    }

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public int Count => _fields.Count;

    public WebForm Add(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new KeyValuePair<string, string>(name, value ?? ""));
        return this;
    }

    /// <summary>Integers go as their decimal text.</summary>
    public WebForm Add(string name, long value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The value of the first field with this name, or null.</summary>
    public string? Find(string name)
    {
        foreach (var field in _fields)
        {
            if (field.Key == name) return field.Value;
        }
        return null;
    }
}
