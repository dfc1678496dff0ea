using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.UI;

/// <summary>How a canvas turns the screen size into its scale.</summary>
public enum CanvasFit
{
    /// <summary>Blend between matching the width (0) and the height (1), in log space.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible (the smaller of the two scales).</summary>
    FitInside,

    /// <summary>The reference area covers the screen (the larger of the two scales).</summary>
    Cover,
}

/// <summary>
/// The root of a screen-space UI tree. A top-level canvas fills the screen: its rectangle is the screen
/// divided by the scale factor, so children are laid out in reference units while the world space below it
/// is screen pixels. A canvas inside another one is part of that one's tree unless it overrides sorting,
/// in which case it is drawn separately at its own sort order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1125f, 2436f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _matchWidthOrHeight;
    private CanvasFit _fit = CanvasFit.MatchWidthOrHeight;

    /// <summary>Canvases draw in increasing sort order (equal orders in the order they were enabled); later ones cover earlier ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>For a canvas inside another: draw separately at <see cref="SortOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            _referenceResolution = value;
            ApplyScreen();
        }
    }

    /// <summary>0 matches the reference width, 1 the height; values between blend logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            ApplyScreen();
        }
    }

    public CanvasFit Fit
    {
        get => _fit;
        set
        {
            _fit = value;
            ApplyScreen();
        }
    }

    /// <summary>Screen pixels per canvas unit (for a top-level canvas).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The screen size last applied, in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 Size => RectTransform.Size;

    /// <summary>No enabled canvas above this one.</summary>
    public bool IsTopLevel => UiTree.ParentCanvasOf(Transform) is null;

    /// <summary>Drawn as its own layer: top level, or nested with <see cref="OverrideSorting"/>.</summary>
    public bool IsDrawRoot => OverrideSorting || IsTopLevel;

    internal UiSystem? System { get; private set; }
    internal int RegistrationIndex { get; set; }

    /// <summary>The scale of a screen against a reference resolution.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, CanvasFit fit, float matchWidthOrHeight)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        float widthScale = screen.X / reference.X;
        float heightScale = screen.Y / reference.Y;
        return fit switch
        {
            CanvasFit.FitInside => MathF.Min(widthScale, heightScale),
            CanvasFit.Cover => MathF.Max(widthScale, heightScale),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(widthScale), MathF.Log2(heightScale), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }

    protected internal override void OnCreated()
    {
        if (Transform is not Zovanteer.Engine.UI.RectTransform)
            throw new InvalidOperationException(
                $"Canvas on '{GameObject.Name}' needs a RectTransform: create the object with UiFactory.CreateCanvas or with a RectTransform factory.");
    }

    protected internal override void OnEnabled()
    {
        if (Transform is not Zovanteer.Engine.UI.RectTransform) return; // reported when created
        System = UiSystem.Of(World);
        System.Register(this);
        ApplyScreen();
    }

    protected internal override void OnDisabled()
    {
        System?.Unregister(this);
    }

    /// <summary>Sizes a top-level canvas to the screen; nested canvases are laid out by their parents.</summary>
    internal void ApplyScreen()
    {
        if (!IsAlive || Transform is not RectTransform rt || !IsTopLevel) return;
        var screen = ReadScreenSize();
        float scale = ComputeScaleFactor(screen, _referenceResolution, _fit, _matchWidthOrHeight);
        ScaleFactor = scale;
        ScreenSize = screen;

        var size = screen / scale;
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero) rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        if (rt.Pivot != new Vector2(0.5f)) rt.Pivot = new Vector2(0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (rt.AnchoredPosition != screen * 0.5f) rt.AnchoredPosition = screen * 0.5f;
        var scale3 = new Vector3(scale, scale, 1f);
        if (rt.LocalScale != scale3) rt.LocalScale = scale3;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
    }

    private Vector2 ReadScreenSize() =>
        World.Services.TryGet<ScreenInfo>(out var screen) ? new Vector2(screen.Width, screen.Height) : _referenceResolution;
}
