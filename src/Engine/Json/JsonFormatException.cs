namespace Zovanteer.Engine.Json;

/// <summary>
/// JSON text that cannot be read: malformed text (with the line and column, both from 1, of the fault) or a
/// value that does not fit the record member it is read into (with the member's path, such as "Upgrades[2].Key").
/// </summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string problem, int line, int column, Exception? inner = null)
        : base($"Invalid JSON at line {line}, column {column}: {problem}", inner)
    {
        Problem = problem;
        Line = line;
        Column = column;
    }

    public JsonFormatException(string problem, string memberPath, Exception? inner = null)
        : base($"JSON value does not fit \"{memberPath}\": {problem}", inner)
    {
        Problem = problem;
        MemberPath = memberPath;
    }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    /// <summary>Line of the fault in the text, from 1; 0 when the fault is about a member, not the text.</summary>
    public int Line { get; }

    /// <summary>Column of the fault in its line, in characters from 1; 0 when unknown.</summary>
    public int Column { get; }

    /// <summary>The record member the value was meant for; null for faults in the text itself.</summary>
    public string? MemberPath { get; }
}
