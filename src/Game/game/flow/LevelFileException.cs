namespace Zovanteer.Game;

/// <summary>A level file that cannot be used; the message names the file and the field.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string field, string problem)
        : base($"Level file \"{file}\": {(field.Length > 0 ? $"field \"{field}\" " : "")}{problem}")
    {
        File = file;
        Field = field;
    }

    public string File { get; }
    public string Field { get; }
}
