using System.Runtime.InteropServices;
using System.Text;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.UI;

/// <summary>
/// Text in a rectangle: font size in local units, alignment, word wrapping, truncation, line spacing,
/// optional best fit, and markup (<see cref="RichText"/>). Layout is computed here with the UI system's
/// <see cref="ITextMeasurer"/> and redone only when the text, a setting, the rectangle or the measurer changes.
/// </summary>
public sealed class Label : UiGraphic
{
    private readonly TextLayouter _layouter = new();
    private readonly TextLayoutResult _layout = new();
    private readonly StringBuilder _plainBuffer = new();
    private readonly List<RichTextSpan> _spans = new(TextLayoutResult.InitialRuns);
    private readonly List<Color> _colourStack = new();

    /// <summary>The longest text <see cref="SetText"/> writes into the label's own strings; longer texts get a new one.</summary>
    public const int MaxOwnedTextLength = 24;

    private string _text = "";
    private string[]? _ownedByLength;
    private bool _textOwned;
    private string? _textCopy;
    private string _plain = "";
    private bool _contentDirty = true;
    private bool _layoutDirty = true;
    private float _fontSize = 36f;
    private bool _bold;
    private HorizontalAlign _horizontal = HorizontalAlign.Center;
    private VerticalAlign _vertical = VerticalAlign.Middle;
    private bool _wordWrap = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _autoSize;
    private float _minFontSize = 10f;
    private float _maxFontSize = 120f;

    private Rect _layoutRect;
    private ITextMeasurer? _layoutMeasurer;
    private int _layoutMeasurerRevision = -1;

    public string Text
    {
        get => _textOwned ? _textCopy ??= new string(_text.AsSpan()) : _text;
        set
        {
            value ??= "";
            bool same = value == _text;
            if (same && !_textOwned) return;
            _text = value;
            _textOwned = false;
            _textCopy = null;
            if (!same) _contentDirty = true;
        }
    }

    /// <summary>
    /// Sets the text from characters without a new string: for a text that changes every frame (a counter).
    /// The label writes them into strings of its own, one per length, made the first time; <see cref="Text"/>
    /// hands out a copy, while the runs of <see cref="Layout"/> and of the draw list read the label's own string
    /// and so are valid until the next change.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        bool fits = text.Length > 0 && text.Length <= MaxOwnedTextLength;
        // An equal text is taken over all the same, so the label's own strings are made on its first use.
        if (text.SequenceEqual(_text) && (_textOwned || !fits)) return;
        if (!fits)
        {
            Text = text.ToString();
            return;
        }
        _ownedByLength ??= CreateOwnedTexts();
        string owned = _ownedByLength[text.Length - 1];
        text.CopyTo(MemoryMarshal.AsMemory(owned.AsMemory()).Span);
        _text = owned;
        _textOwned = true;
        _textCopy = null;
        _contentDirty = true;
    }

    /// <summary>Shows the same text as <paramref name="source"/> (a shadow, an outline) without a new string.</summary>
    public void CopyTextFrom(Label source)
    {
        if (source._textOwned) SetText(source._text);
        else Text = source._text;
    }

    private static string[] CreateOwnedTexts()
    {
        var texts = new string[MaxOwnedTextLength];
        for (int i = 0; i < texts.Length; i++) texts[i] = new string('\0', i + 1);
        return texts;
    }

    /// <summary>Font size in local units (reference units under a canvas).</summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, MathF.Max(0f, value)); }

    /// <summary>Bold for the whole text; <c>&lt;b&gt;</c> makes parts bold.</summary>
    public bool Bold { get => _bold; set => Set(ref _bold, value); }

    public HorizontalAlign HorizontalAlign { get => _horizontal; set => Set(ref _horizontal, value); }
    public VerticalAlign VerticalAlign { get => _vertical; set => Set(ref _vertical, value); }

    /// <summary>Wrap words at the rectangle's width; otherwise lines break only at "\n".</summary>
    public bool WordWrap { get => _wordWrap; set => Set(ref _wordWrap, value); }

    public TextOverflow Overflow { get => _overflow; set => Set(ref _overflow, value); }

    /// <summary>Multiplies the measurer's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, MathF.Max(0f, value)); }

    /// <summary>Read markup; off shows tags literally.</summary>
    public bool RichTextEnabled
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _contentDirty = true;
        }
    }

    /// <summary>Best fit: the largest whole size in <see cref="MinFontSize"/>..<see cref="MaxFontSize"/> that fits without breaking words.</summary>
    public bool AutoSize { get => _autoSize; set => Set(ref _autoSize, value); }

    public float MinFontSize { get => _minFontSize; set => Set(ref _minFontSize, MathF.Max(1f, value)); }
    public float MaxFontSize { get => _maxFontSize; set => Set(ref _maxFontSize, MathF.Max(1f, value)); }

    /// <summary>The text without markup.</summary>
    public string PlainText
    {
        get
        {
            EnsureContent();
            return _textOwned && ReferenceEquals(_plain, _text) ? Text : _plain;
        }
    }

    public IReadOnlyList<RichTextSpan> Spans
    {
        get
        {
            EnsureContent();
            return _spans;
        }
    }

    /// <summary>The current layout, brought up to date.</summary>
    public TextLayoutResult Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>The width the text needs on one line per paragraph at the current font size.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureContent();
            return _layouter.MeasureUnwrapped(_plain, _spans, CurrentMeasurer(out _), _fontSize, _bold);
        }
    }

    internal override void AppendDrawItems(UiDrawList list, in UiState state)
    {
        EnsureLayout();
        if (_layout.RunList.Count == 0) return;
        var frame = new ScreenFrame(RectTransform);
        var item = BaseItem(UiDrawKind.Text, frame, state, list);
        if (!IsVisible(item)) return;
        item.HorizontalAlign = _horizontal;
        item.VerticalAlign = _vertical;
        item.FillAmount = 1f;
        item.FirstRun = list.RunCount;
        item.RunCount = _layout.RunList.Count;

        var tint = Tint;
        float alpha = Color.A * state.Alpha;
        float fontPixels = _layout.FontSize * frame.Scale.Y;
        float linePixels = _layout.LineHeight * frame.Scale.Y;
        var runs = _layout.RunList;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var colour = run.Color is { } c ? c * tint : Color * tint;
            colour = colour.WithAlpha((run.Color?.A ?? 1f) * tint.A * alpha);
            list.AddRun(new UiTextRun(run.Text, frame.ToScreen(run.TopLeft), run.Width * frame.Scale.X, fontPixels, linePixels, run.Bold, colour));
        }
        list.Add(item);
    }

    private void EnsureContent()
    {
        if (!_contentDirty) return;
        _plain = _richText ? RichText.Parse(_text, _plainBuffer, _spans, _colourStack) : _text;
        if (!_richText)
        {
            _spans.Clear();
            if (_text.Length > 0) _spans.Add(new RichTextSpan(0, _text.Length, false, null));
        }
        _contentDirty = false;
        _layoutDirty = true;
    }

    private void EnsureLayout()
    {
        EnsureContent();
        var rect = RectTransform.Rect;
        var measurer = CurrentMeasurer(out int revision);
        if (!_layoutDirty && rect == _layoutRect && ReferenceEquals(measurer, _layoutMeasurer) && revision == _layoutMeasurerRevision) return;

        var settings = new TextLayoutSettings
        {
            FontSize = _fontSize,
            Bold = _bold,
            WordWrap = _wordWrap,
            Overflow = _overflow,
            LineSpacing = _lineSpacing,
            Horizontal = _horizontal,
            Vertical = _vertical,
            AutoSize = _autoSize,
            MinFontSize = MathF.Min(_minFontSize, _maxFontSize),
            MaxFontSize = _maxFontSize,
        };
        _layouter.Layout(_plain, _spans, measurer, rect, settings, _layout);
        _layoutRect = rect;
        _layoutMeasurer = measurer;
        _layoutMeasurerRevision = revision;
        _layoutDirty = false;
    }

    private ITextMeasurer CurrentMeasurer(out int revision)
    {
        if (World.Services.TryGet<UiSystem>(out var ui))
        {
            revision = ui.MeasurerRevision;
            return ui.TextMeasurer;
        }
        revision = 0;
        return ApproximateTextMeasurer.Instance;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _layoutDirty = true;
    }
}
