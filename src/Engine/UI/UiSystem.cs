using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.UI;

/// <summary>
/// A world's UI: its canvases, the text measurer, the pointer event system (hooked into the world's input
/// phase) and the draw list the renderer reads. One per world, made on first use and kept in the world's
/// services; a renderer that wants real font metrics sets <see cref="TextMeasurer"/> (or registers an
/// <see cref="ITextMeasurer"/> service).
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new(UiDrawList.InitialLayers);
    private readonly List<Canvas> _layers = new(UiDrawList.InitialLayers);
    private readonly UiDrawList _drawList = new();
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;
    private bool _measurerSetExplicitly;
    private int _nextRegistration;

    private UiSystem(World world)
    {
        _world = world;
        Events = new UiEventSystem(this, world);
        world.InputPhase += Events.Process;
    }

    /// <summary>The UI of a world, created and registered on first use.</summary>
    public static UiSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.TryGet<UiSystem>(out var existing)) return existing;
        var ui = new UiSystem(world);
        world.Services.Set(ui);
        return ui;
    }

    public UiEventSystem Events { get; }

    /// <summary>Metrics for text layout; changing it re-lays every label.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _measurerSetExplicitly = true;
            SetMeasurer(value);
        }
    }

    /// <summary>Bumped when the measurer changes, or when the renderer says its fonts changed.</summary>
    public int MeasurerRevision { get; private set; }

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The canvases drawn as layers, in draw order (after the last refresh).</summary>
    public IReadOnlyList<Canvas> Layers => _layers;

    /// <summary>The list filled by the last <see cref="BuildDrawList"/>.</summary>
    public UiDrawList DrawList => _drawList;

    /// <summary>Tells labels to lay out again (for example after the renderer loaded its fonts).</summary>
    public void InvalidateTextLayout() => MeasurerRevision++;

    /// <summary>Fits top-level canvases to the screen and orders the layers; runs before events and drawing.</summary>
    public void Refresh()
    {
        if (!_measurerSetExplicitly && _world.Services.TryGet<ITextMeasurer>(out var service)) SetMeasurer(service);
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].ApplyScreen();

        _layers.Clear();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsDrawRoot) _layers.Add(_canvases[i]);
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _layers.Count; i++)
        {
            var c = _layers[i];
            int j = i - 1;
            while (j >= 0 && Compare(_layers[j], c) > 0)
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = c;
        }
    }

    /// <summary>Refreshes and fills <see cref="DrawList"/> with everything visible, in draw order.</summary>
    public UiDrawList BuildDrawList()
    {
        Refresh();
        var screen = _world.Services.TryGet<ScreenInfo>(out var info) ? new Vector2(info.Width, info.Height) : Canvas.DefaultReferenceResolution;
        _drawList.Begin(screen);
        for (int i = 0; i < _layers.Count; i++)
        {
            var canvas = _layers[i];
            _drawList.BeginLayer(canvas);
            AppendNode(canvas.Transform, UiTree.InheritedBy(canvas.Transform), true);
            _drawList.EndLayer();
        }
        return _drawList;
    }

    /// <summary>The top-most graphic that catches rays at a screen point, or none (uses the last refresh's layers).</summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var canvas = _layers[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = RaycastNode(canvas.Transform, screenPoint, UiTree.InheritedBy(canvas.Transform), true);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationIndex = _nextRegistration++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _layers.Remove(canvas);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int byOrder = a.SortOrder.CompareTo(b.SortOrder);
        return byOrder != 0 ? byOrder : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
    }

    private void SetMeasurer(ITextMeasurer measurer)
    {
        if (ReferenceEquals(measurer, _measurer)) return;
        _measurer = measurer;
        MeasurerRevision++;
    }

    private void AppendNode(Transform t, UiState inherited, bool isLayerRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || (!isLayerRoot && UiTree.StartsOwnLayer(t))) return;
        var state = inherited.WithGroupsOf(go);

        if (state.Alpha > 0f)
        {
            var mask = go.Get<Mask>();
            bool hideOwnGraphic = mask is not null && mask.IsActiveAndEnabled && !mask.ShowGraphic;
            var components = go.Components;
            for (int i = 0; i < components.Count && !hideOwnGraphic; i++)
                if (components[i] is UiGraphic g && g.IsActiveAndEnabled) g.AppendDrawItems(_drawList, state);
        }

        var childState = state.WithMaskOf(go);
        if (childState.HasClip && (childState.Clip.Width <= 0f || childState.Clip.Height <= 0f)) return;
        for (int i = 0; i < t.ChildCount; i++) AppendNode(t.GetChild(i), childState, false);
    }

    private static UiGraphic? RaycastNode(Transform t, Vector2 point, UiState inherited, bool isLayerRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || (!isLayerRoot && UiTree.StartsOwnLayer(t))) return null;
        // Masks above cut this object and everything below it.
        if (inherited.HasClip && !inherited.Clip.Contains(point)) return null;
        var state = inherited.WithGroupsOf(go);

        var childState = state.WithMaskOf(go);
        if (!childState.HasClip || childState.Clip.Contains(point))
        {
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var hit = RaycastNode(t.GetChild(i), point, childState, false);
                if (hit is not null) return hit;
            }
        }

        if (!state.BlocksRaycasts) return null;
        var components = go.Components;
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is UiGraphic g && g.IsActiveAndEnabled && g.RaycastTarget && g.HitTest(point)) return g;
        return null;
    }
}
