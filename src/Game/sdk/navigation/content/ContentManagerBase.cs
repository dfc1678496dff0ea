using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>
/// Base of the panel, popup and overlay managers: the definition tables, the active view and its parameters,
/// the manager events, and the continuation that runs once the active view has closed.
/// </summary>
public abstract class ContentManagerBase : Behaviour
{
    public const string DefaultVariation = "Default";

    private readonly Dictionary<Type, string> _typeDictionary = new();
    private bool _typeDictionaryBuilt;
    private Action? _doAfterCloseAction;
    private bool _waitingForCloseToContinue;
    private Action? _runDoAfterCloseAction;
    private UiVariationsDictionary _variations = new() { [DefaultVariation] = new ContentDefinitionDictionary() };

    /// <summary>Definitions per UI variation; starts with an empty "Default" table until the scene sets its own.</summary>
    public UiVariationsDictionary Variations
    {
        get => _variations;
        set
        {
            _variations = value ?? throw new ArgumentNullException(nameof(value));
            // New scene data: the class lookup is rebuilt from it on next use.
            _typeDictionary.Clear();
            _typeDictionaryBuilt = false;
        }
    }

    public ContentParams? ActiveParams { get; protected set; }

    public ContentBase? ActiveView { get; protected set; }

    public KesLog Log { get; } = new("ContentManagerBase", DebugLevels.Info);

    /// <summary>A view is about to open.</summary>
    public event Action<string>? Opening;

    /// <summary>The active view finished opening.</summary>
    public event Action<string>? Opened;

    /// <summary>The active view is asked to close.</summary>
    public event Action<string>? Closing;

    /// <summary>The active view finished closing and is no longer active.</summary>
    public event Action<string>? Closed;

    /// <summary>A new view became active.</summary>
    public event Action<string>? ActiveViewChanged;

    /// <summary>The variation in use; this system has no other selection than "Default".</summary>
    public string SelectedVariation => DefaultVariation;

    /// <summary>The definition table of the selected variation (empty when the scene holds none).</summary>
    public ContentDefinitionDictionary Definitions
    {
        get
        {
            string name = SelectedVariation;
            if (string.IsNullOrEmpty(name))
            {
                Log.Error("Selected variation string is null or empty. Fallback to Default.");
                name = DefaultVariation;
            }
            else if (!Variations.ContainsKey(name))
            {
                Log.Error("Variation " + name + " definitions does not exist. Fallback to Default.");
                name = DefaultVariation;
            }
            if (Variations.TryGetValue(name, out var table)) return table;
            // Without a "Default" table nothing is defined: a fresh one makes every lookup a clean "not found".
            table = new ContentDefinitionDictionary();
            Variations[DefaultVariation] = table;
            return table;
        }
    }

    public void AddDefinition(string contentType, ContentBase content, string variation = DefaultVariation)
    {
        ArgumentNullException.ThrowIfNull(contentType);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(variation);
        if (!Variations.TryGetValue(variation, out var table))
        {
            Log.Warning("Variation " + variation + " does not exist. Adding new.");
            table = new ContentDefinitionDictionary();
            Variations.Add(variation, table);
        }
        if (table.ContainsKey(contentType))
        {
            Log.Error(contentType + " alreadys EXISTS in definitions!");
            return;
        }
        table.Add(contentType, content);
        // Views added after the type table was built are still found by class.
        if (_typeDictionaryBuilt && variation == SelectedVariation) _typeDictionary.TryAdd(content.GetType(), contentType);
    }

    /// <summary>The defined view of class <typeparamref name="T"/>, or null when none is defined.</summary>
    public T? GetDefinition<T>() where T : ContentBase
    {
        if (!_typeDictionaryBuilt) BuildTypeDictionary();
        if (!_typeDictionary.TryGetValue(typeof(T), out var contentType)) return null;
        return Definitions.TryGetValue(contentType, out var view) ? view as T : null;
    }

    /// <summary>True when a view is active and its content type is <paramref name="contentType"/>.</summary>
    public bool CompareActiveContentType(string contentType) => ActiveView is not null && ActiveView.ContentType == contentType;

    public virtual void Close()
    {
        if (ActiveView is not null) Closing?.Invoke(ActiveView.ContentType);
    }

    public virtual void UpdateContent(string contentType) => UpdateContent(new ContentParams(contentType));

    public virtual void UpdateContent(ContentParams? contentParams)
    {
        if (contentParams is null)
        {
            Initialize(null);
            return;
        }
        if (ActiveView is null || ActiveView.ContentType != contentParams.ContentType) return;
        Initialize(contentParams)?.UpdateView(contentParams);
    }

    /// <summary>
    /// Closes the active view and runs <paramref name="onClosed"/> one physics step of real time after its
    /// closed report; with no active view it runs at once. The latest request replaces a pending one.
    /// </summary>
    public void CloseAndDo(Action? onClosed)
    {
        if (ActiveView is null)
        {
            ArgumentNullException.ThrowIfNull(onClosed);
            // A continuation still waiting for its delay belongs to an older request: this one supersedes it.
            _doAfterCloseAction = null;
            onClosed();
            return;
        }
        if (onClosed is not null) _doAfterCloseAction = onClosed;
        if (!_waitingForCloseToContinue)
        {
            _waitingForCloseToContinue = true;
            Closed += ContinueAfterClosed;
        }
        Close();
    }

    protected override void OnStarted()
    {
        if (!_typeDictionaryBuilt) BuildTypeDictionary();
    }

    protected override void OnDestroyed()
    {
        if (ActiveView is not null) StopListeningTo(ActiveView);
        _doAfterCloseAction = null;
    }

    /// <summary>Makes the defined view of the parameters active; the derived manager then opens it.</summary>
    protected virtual ContentBase? Initialize(ContentParams? contentParams)
    {
        if (contentParams is null)
        {
            Log.Error("Content Params could NOT be found!");
            return null;
        }
        if (!Definitions.TryGetValue(contentParams.ContentType, out var view) || !view.IsAlive())
        {
            Log.Error("Content Definition could NOT be found!");
            return null;
        }
        Opening?.Invoke(contentParams.ContentType);
        // A view replaced while still active (an overlay opened over a closing one) must not report into its successor.
        if (ActiveView is not null && !ReferenceEquals(ActiveView, view)) StopListeningTo(ActiveView);
        ActiveParams = contentParams;
        ActiveView = view;
        ActiveViewChanged?.Invoke(contentParams.ContentType);
        // Re-activating the same view (an update) must not stack a second subscription.
        StopListeningTo(view);
        view.Opened += ContentOpened;
        view.Closed += ContentClosed;
        return view;
    }

    protected virtual void ContentOpened()
    {
        if (ActiveView is null)
        {
            Log.Error("ActiveView is NULL!");
            return;
        }
        ActiveView.Opened -= ContentOpened;
        string contentType = ActiveParams?.ContentType ?? ActiveView.ContentType;
        Opened?.Invoke(contentType);
        Log.Info("Content Opened: " + contentType);
    }

    protected virtual void ContentClosed(bool isSuccess)
    {
        if (ActiveView is null)
        {
            Log.Error("ActiveView is NULL!");
            return;
        }
        string contentType = ActiveParams?.ContentType ?? ActiveView.ContentType;
        // A view that closes without having reported its opening (panels) must not keep the opened handler.
        StopListeningTo(ActiveView);
        ActiveView = null;
        ActiveParams = null;
        Closed?.Invoke(contentType);
    }

    private void StopListeningTo(ContentBase view)
    {
        view.Opened -= ContentOpened;
        view.Closed -= ContentClosed;
    }

    private void BuildTypeDictionary()
    {
        _typeDictionaryBuilt = true;
        foreach (var (contentType, view) in Definitions)
        {
            if (view is null) continue;
            if (!_typeDictionary.TryAdd(view.GetType(), contentType))
                Log.Error("View class " + view.GetType().Name + " is defined twice (" + _typeDictionary[view.GetType()] + ", " + contentType + "); it is found as " + _typeDictionary[view.GetType()] + ".");
        }
    }

    private void ContinueAfterClosed(string contentType)
    {
        Closed -= ContinueAfterClosed;
        _waitingForCloseToContinue = false;
        // Never inside the closing itself: a short moment later, on real time so a paused game still moves on.
        _runDoAfterCloseAction ??= RunDoAfterCloseAction;
        CoroutineController.DoAfterFixedUpdate(_runDoAfterCloseAction);
    }

    private void RunDoAfterCloseAction()
    {
        var action = _doAfterCloseAction;
        _doAfterCloseAction = null;
        // Cleared before it runs, so a continuation that itself calls CloseAndDo keeps its own request.
        if (action is not null && IsAlive) action();
    }
}
