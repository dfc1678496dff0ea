namespace Zovanteer.Engine.Storage;

/// <summary>The preference store could not keep a value or could not use its file.</summary>
public sealed class PreferenceStoreException : Exception
{
    public PreferenceStoreException(string message, Exception? inner = null) : base(message, inner) { }
}
