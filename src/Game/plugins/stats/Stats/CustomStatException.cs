namespace Zovanteer.Plugins.VodStats;

/// <summary>A range was asked of a stat type that has none (only int, float and long stats have one).</summary>
public sealed class CustomStatException : Exception
{
    public CustomStatException(Type type) : base(string.Format("Given Type: {0} is NOT numerical", type.Name))
    {
        GivenType = type;
    }

    public Type GivenType { get; }
}
