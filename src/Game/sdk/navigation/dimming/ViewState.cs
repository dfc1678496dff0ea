namespace Zovanteer.Sdk;

/// <summary>The popup and overlay that are opening; either may be none.</summary>
public readonly record struct ViewState(string? Popup, string? Overlay);
