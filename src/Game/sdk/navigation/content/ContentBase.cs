using Zovanteer.Engine.Audio;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>
/// Base of every panel, popup and overlay view. A view announces the end of its opening with
/// <see cref="OnOpened"/> and the end of its closing with <see cref="OnClosed"/>; its manager reacts to both.
/// </summary>
public abstract class ContentBase : Behaviour
{
    private string _contentType = "";

    /// <summary>The view's content type; copied from the parameters at each opening.</summary>
    public string ContentType
    {
        get => _contentType;
        set => _contentType = value ?? "";
    }

    /// <summary>Carried for the view's own use; the navigation does not play them.</summary>
    public AudioClip? OpeningAudioClip { get; set; }

    public AudioClip? ClosingAudioClip { get; set; }

    public Action<bool>? CloseCallback { get; set; }

    public Action? OpenCallback { get; set; }

    /// <summary>The parameters of the current or last opening.</summary>
    public ContentParams? Params { get; private set; }

    /// <summary>The result reported when the view closes; views set it (for example false on opening).</summary>
    public bool IsSuccess { get; set; }

    /// <summary>The view has finished opening.</summary>
    public event Action? Opened;

    /// <summary>The view has finished closing, with its result.</summary>
    public event Action<bool>? Closed;

    /// <summary>The view has become visible and starts opening.</summary>
    public event Action? Opening;

    /// <summary>Applies new parameters to the open view; true once done.</summary>
    public bool UpdateView(ContentParams contentParams)
    {
        UpdateContent(contentParams);
        return true;
    }

    protected virtual void Open(ContentParams contentParams)
    {
        Initialize(contentParams);
        InternalActivateContent();
    }

    protected virtual void UpdateContent(ContentParams contentParams) => Initialize(contentParams);

    protected virtual void Close() => GameObject.SetActive(false);

    protected virtual void OnOpened()
    {
        Opened?.Invoke();
        OpenCallback?.Invoke();
    }

    protected virtual void OnClosed()
    {
        bool isSuccess = IsSuccess;
        Closed?.Invoke(isSuccess);
        CloseCallback?.Invoke(isSuccess);
    }

    protected void Initialize(ContentParams contentParams)
    {
        ArgumentNullException.ThrowIfNull(contentParams);
        Params = contentParams;
        OpenCallback = contentParams.OpenCallback;
        CloseCallback = contentParams.CloseCallback;
        ContentType = contentParams.ContentType;
    }

    protected void InternalActivateContent()
    {
        GameObject.SetActive(true);
        OnOpening();
    }

    protected void OnOpening() => Opening?.Invoke();
}
