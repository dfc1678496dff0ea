using System.Numerics;
using System.Runtime.InteropServices;

namespace Zovanteer.Engine.UI;

/// <summary>
/// Everything the UI shows this frame, in draw order: canvas layers by sort order, and inside each the
/// graphics in hierarchy order (a parent before its children, earlier siblings first). Rebuilt in place by
/// <see cref="UiSystem.BuildDrawList"/>; read it before the next build.
/// </summary>
public sealed class UiDrawList
{
    /// <summary>
    /// Room made at the start, above what the busiest screen shows (a level's end panels: 190 items, 36 runs,
    /// 9 layers): the list is rebuilt while the frame is drawn, and growing it then would allocate in the draw.
    /// </summary>
    public const int InitialItems = 256, InitialRuns = 64, InitialLayers = 32;

    private readonly List<UiDrawItem> _items = new(InitialItems);
    private readonly List<UiTextRun> _runs = new(InitialRuns);
    private readonly List<UiCanvasLayer> _layers = new(InitialLayers);
    private Canvas? _layerCanvas;
    private int _layerSortOrder;
    private int _layerStart;

    /// <summary>The screen size in pixels the list was built for.</summary>
    public Vector2 ScreenSize { get; private set; }

    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(_items);

    public ReadOnlySpan<UiTextRun> Runs => CollectionsMarshal.AsSpan(_runs);

    public ReadOnlySpan<UiCanvasLayer> Canvases => CollectionsMarshal.AsSpan(_layers);

    /// <summary>The text runs of a text item.</summary>
    public ReadOnlySpan<UiTextRun> RunsOf(in UiDrawItem item) => Runs.Slice(item.FirstRun, item.RunCount);

    /// <summary>The items of one canvas layer.</summary>
    public ReadOnlySpan<UiDrawItem> ItemsOf(in UiCanvasLayer layer) => Items.Slice(layer.FirstItem, layer.ItemCount);

    internal void Begin(Vector2 screenSize)
    {
        _items.Clear();
        _runs.Clear();
        _layers.Clear();
        ScreenSize = screenSize;
    }

    internal void BeginLayer(Canvas canvas)
    {
        _layerCanvas = canvas;
        _layerSortOrder = canvas.SortOrder;
        _layerStart = _items.Count;
    }

    internal void EndLayer()
    {
        if (_layerCanvas is not null) _layers.Add(new UiCanvasLayer(_layerCanvas, _layerSortOrder, _layerStart, _items.Count - _layerStart));
        _layerCanvas = null;
    }

    internal int LayerSortOrder => _layerSortOrder;

    internal int RunCount => _runs.Count;

    internal void Add(in UiDrawItem item) => _items.Add(item);

    internal void AddRun(in UiTextRun run) => _runs.Add(run);
}
