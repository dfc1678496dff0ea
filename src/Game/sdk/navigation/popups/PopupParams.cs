namespace Zovanteer.Sdk;

/// <summary>
/// Parameters of a popup request. Two requests are equal when they name the same content type, so the wait
/// list can tell whether a type is already waiting.
/// </summary>
public class PopupParams : ContentParams, IEquatable<PopupParams>
{
    public PopupParams(string contentType, NavigationType navigationType = NavigationType.Queue, bool forceShow = false)
        : base(contentType)
    {
        NavigationType = navigationType;
        ForceShow = forceShow;
    }

    public NavigationType NavigationType { get; set; }

    /// <summary>May open over the active panel's blacklist.</summary>
    public bool ForceShow { get; set; }

    /// <summary>Written by the manager when the popup opens.</summary>
    public int SortingOrder { get; set; }

    public bool Equals(PopupParams? other) =>
        other is not null && (ReferenceEquals(this, other) || other.ContentType == ContentType);

    public override bool Equals(object? obj) => obj is PopupParams other && Equals(other);

    public override int GetHashCode() => ContentType.GetHashCode(StringComparison.Ordinal);
}
