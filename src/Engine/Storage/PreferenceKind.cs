namespace Zovanteer.Engine.Storage;

/// <summary>The kind a preference was written as; reading it as another kind gives the caller's fallback.</summary>
public enum PreferenceKind
{
    Int,
    Float,
    String,
    Bool,
    Long,
}
