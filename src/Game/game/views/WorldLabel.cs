using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// Text that stands at a point of the world: a UI label (with a drop shadow) on a screen canvas of its own,
/// moved each late frame to where the main camera sees this object, and hidden while the point is behind
/// the camera. The label lives and dies with this component.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    public const string CanvasName = "WorldLabelCanvas";

    /// <summary>Below the panels (sort order 0), so the game's UI covers world texts.</summary>
    public const int CanvasSortOrder = -10;

    private static readonly Vector2 ShadowOffset = new(6f, -9f);
    private static readonly Color ShadowColor = new(0.17f, 0.14f, 0.31f, 0.75f);

    private string _text = "";
    private float _fontSize = 96f;
    private Color _color = Color.White;
    private RectTransform? _holder;
    private Label? _label;
    private Label? _shadow;
    private bool _shown;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            if (_label is not null) _label.Text = _text;
            if (_shadow is not null) _shadow.Text = _text;
        }
    }

    /// <summary>In canvas units (reference 1125 × 2436).</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            if (_label is not null) _label.FontSize = value;
            if (_shadow is not null) _shadow.FontSize = value;
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_label is not null) _label.Color = value;
        }
    }

    /// <summary>The UI label drawing the text (null before the component is created).</summary>
    public Label? Label => _label;

    /// <summary>Whether the label was on screen after the last late frame.</summary>
    public bool IsShown => _shown;

    /// <summary>The label's screen position in pixels (origin bottom-left) after the last late frame.</summary>
    public Vector2 ScreenPosition { get; private set; }

    protected override void OnCreated()
    {
        var canvas = CanvasOf(World);
        _holder = UiFactory.CreateRect(World, "WorldLabel " + GameObject.Name, canvas.Transform);
        _holder.SizeDelta = new Vector2(520f, 200f);
        _shadow = MakeLabel("Shadow", ShadowColor);
        _shadow.RectTransform.AnchoredPosition = ShadowOffset;
        _label = MakeLabel("Text", _color);
        _holder.GameObject.SetActive(false);
    }

    protected override void OnDisabled() => Show(false);

    protected override void OnDestroyed()
    {
        if (_holder is not null && _holder.GameObject.IsAlive) _holder.GameObject.Destroy();
        _holder = null;
    }

    protected override void OnLateFrame()
    {
        if (_holder is null) return;
        var camera = World.MainCamera();
        if (camera is null)
        {
            Show(false);
            return;
        }
        var screen = camera.WorldToScreen(Transform.Position);
        if (screen.Z <= camera.NearPlane)
        {
            Show(false);
            return;
        }
        ScreenPosition = new Vector2(screen.X, screen.Y);
        _holder.Position = new Vector3(screen.X, screen.Y, 0f);
        Show(true);
    }

    private Label MakeLabel(string name, Color color)
    {
        var label = UiFactory.CreateLabel(World, name, _holder!, _text, _fontSize);
        label.RectTransform.Stretch();
        label.Bold = true;
        label.Color = color;
        label.RaycastTarget = false;
        label.WordWrap = false;
        return label;
    }

    private void Show(bool shown)
    {
        if (shown == _shown) return;
        _shown = shown;
        if (_holder is not null && _holder.GameObject.IsAlive) _holder.GameObject.SetActive(shown);
    }

    /// <summary>The world's canvas for world texts, made on first use.</summary>
    private static Canvas CanvasOf(World world)
    {
        var existing = world.FindObject(CanvasName);
        if (existing is not null && existing.IsAlive && existing.TryGet<Canvas>(out var found)) return found;
        return UiFactory.CreateCanvas(world, CanvasName, CanvasSortOrder);
    }
}
