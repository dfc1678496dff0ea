namespace Zovanteer.Sdk;

/// <summary>What a view is opened with: the content type that selects it, and callbacks for its reports.</summary>
public class ContentParams
{
    private string _contentType = "";

    public ContentParams()
    {
    }

    public ContentParams(string contentType) => ContentType = contentType;

    /// <summary>Which view to open; never null, so a missing type reads as an undefined one.</summary>
    public string ContentType
    {
        get => _contentType;
        set => _contentType = value ?? "";
    }

    /// <summary>Called after the view's closed report, with its result.</summary>
    public Action<bool>? CloseCallback { get; set; }

    /// <summary>Called after the view's opened report.</summary>
    public Action? OpenCallback { get; set; }
}
