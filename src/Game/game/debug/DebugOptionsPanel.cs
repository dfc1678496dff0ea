/*
 * Turns the registered options into pages of rows and writes changes back through DebugOption.
 * Show reads the options and has Paginate split them, BuildPage makes the rows of the current
 * page, and Refresh fills in their values, also every half second from OnFrame. A click on an
 * editable value sets _editing, after which OnFrame collects key presses until StopEditing applies
 * or drops them. TurnTo and Hide call StopEditing first, because the label being edited belongs to
 * the page that is about to go.
 */
using System.Numerics;
using System.Text;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Lists the options of every registered options object, page by page: category headings, read-only values,
/// numbers with − and + (or typed after a click on the value, Enter to apply), on/off values and buttons.
/// Values are read again whenever the panel shows them and after every change.
/// </summary>
public sealed class DebugOptionsPanel : Behaviour
{
    public const float LineHeight = 64f;
    /// <summary>
    /// Rows start 300 units below the top edge of Content and go down from there; 27 lines of 64
    /// units end at -2028.
    /// </summary>
    public const float Top = -300f;
    public const int LinesPerPage = 27;
    public const int MaxValueLines = 10;
    private const float Width = 1025f;

    /// <summary>
    /// Pairs each value row of the current page with its label for Refresh. Buttons have no value
    /// and are not entered, so ShownOptions and Find do not return them.
    /// </summary>
    private readonly List<(DebugOption Option, Label Value)> _shown = new();
    /// <summary>
    /// Built by Show and kept until the next Show, so options registered in between do not appear
    /// before then.
    /// </summary>
    private readonly List<List<DebugOption?>> _pages = new();
    private InputState? _input;
    /// <summary>
    /// Set and cleared together with _editingLabel; null means nothing is being typed.
    /// </summary>
    private DebugOption? _editing;
    private Label? _editingLabel;
    private readonly StringBuilder _typed = new();
    private float _refreshTimer;

    /// <summary>Where the rows of the current page go.</summary>
    public RectTransform? Content { get; set; }

    public Label? PageText { get; set; }

    public Label? MessageText { get; set; }

    /// <summary>
    /// Counted from zero and clamped to the existing pages; the page text adds one.
    /// </summary>
    public int PageIndex { get; private set; }

    public int PageCount => _pages.Count;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The options on the current page, in order (headings are not options).</summary>
    public IReadOnlyList<DebugOption> ShownOptions => _shown.ConvertAll(s => s.Option);

    public void Toggle()
    {
        if (IsShown) Hide();
        else Show();
    }

    public void Show()
    {
        // The page count may have changed since the last time, so the old index is clamped after
        // paginating. With no pages it becomes 0, and BuildPage returns before using it.
        Paginate();
        PageIndex = Math.Clamp(PageIndex, 0, Math.Max(0, _pages.Count - 1));
        GameObject.SetActive(true);
        BuildPage();
    }

    public void Hide()
    {
        StopEditing(apply: false);
        GameObject.SetActive(false);
    }

    public void NextPage() => TurnTo(PageIndex + 1);

    public void PreviousPage() => TurnTo(PageIndex - 1);

    /// <summary>The row of an option on the current page, by its display name.</summary>
    public DebugOption? Find(string name) => _shown.Find(s => s.Option.Name == name).Option;

    /// <summary>Shows the page that holds the option of this name; false when no registered option has it.</summary>
    public bool ShowPageOf(string name)
    {
        // Searches the pages made by the last Show, buttons included, and skips the null headings.
        // Before the first Show there are no pages, so the result is false.
        for (int p = 0; p < _pages.Count; p++)
            if (_pages[p].Exists(o => o?.Name == name))
            {
                TurnTo(p);
                return true;
            }
        return false;
    }

    /// <summary>Every value on the page read again from its store.</summary>
    public void Refresh()
    {
        // The option being edited is skipped, or the half-second refresh would replace the typed
        // text with the stored value.
        foreach (var (option, label) in _shown)
            if (option != _editing) label.Text = Clip(option.ValueText);
        if (MessageText is not null) MessageText.Text = DebugOptions.Current.LastMessage;
    }

    protected override void OnCreated() => _input = World.Services.TryGet<InputState>(out var input) ? input : null;

    protected override void OnFrame()
    {
        if (_editing is not null) ReadTyping();
        _refreshTimer += World.Time.RealDelta;
        if (_refreshTimer < 0.5f) return;
        _refreshTimer = 0f;
        Refresh();
    }

    private void TurnTo(int page)
    {
        if (_pages.Count == 0) return;
        // Must come before BuildPage, which destroys the label being edited. Unapplied typing is
        // dropped.
        StopEditing(apply: false);
        PageIndex = Math.Clamp(page, 0, _pages.Count - 1);
        BuildPage();
    }

    /// <summary>Splits the sorted options into pages of <see cref="LinesPerPage"/> lines; null marks a heading.</summary>
    private void Paginate()
    {
        _pages.Clear();
        var page = new List<DebugOption?>();
        int lines = 0;
        foreach (var container in DebugOptionsRegistry.OptionContainers)
        {
            string? category = null;
            foreach (var option in DebugOption.Sorted(DebugOption.Read(container)))
            {
                // A heading costs one line when the category changes. With 25 lines used, a
                // one-line option under a new heading needs 2 and still fits in 27; with 26 used
                // it opens a new page.
                int needed = LinesOf(option) + (option.Category != category ? 1 : 0);
                // An empty page takes its first option whatever its size, so no empty page is ever
                // stored.
                if (lines + needed > LinesPerPage && page.Count > 0)
                {
                    _pages.Add(page);
                    page = new List<DebugOption?>();
                    lines = 0;
                    // Forgetting the category makes the heading appear again at the top of the new
                    // page, which is the extra line counted below.
                    category = null;
                    needed = LinesOf(option) + 1;
                }
                if (option.Category != category)
                {
                    // A heading is always followed directly by its option on the same page;
                    // BuildPage relies on this when it reads the next entry for the heading's
                    // text.
                    page.Add(null);
                    category = option.Category;
                }
                page.Add(option);
                lines += needed;
            }
        }
        if (page.Count > 0) _pages.Add(page);
    }

    private void BuildPage()
    {
        if (Content is null) return;
        // Going backwards keeps the remaining indices valid even if a destroyed child leaves the
        // list at once.
        for (int i = Content.ChildCount - 1; i >= 0; i--) Content.GetChild(i).GameObject.Destroy();
        // The labels in this list belong to the destroyed rows, so it is emptied before new rows
        // are added.
        _shown.Clear();
        if (_pages.Count == 0) return;
        // Holds the top edge of the next row. Single-line items are placed half a line below it,
        // and each row moves it down by its full height.
        float y = Top;
        var page = _pages[PageIndex];
        for (int i = 0; i < page.Count; i++)
        {
            var option = page[i];
            if (option is null)
            {
                var heading = Text("Category", page[i + 1]!.Category.ToUpperInvariant(), 46f, new Vector2(Width, LineHeight), new Vector2(0f, y - LineHeight * 0.5f));
                heading.Color = SceneValues.Look.LoadingAccent;
                heading.Bold = true;
                y -= LineHeight;
                continue;
            }
            y = BuildRow(option, y);
        }
        if (PageText is not null) PageText.Text = $"{PageIndex + 1} / {_pages.Count}";
        Refresh();
    }

    /// <summary>
    /// Builds one row with its top edge at y and returns the top edge for the next. It needs
    /// Content to be set, which BuildPage has checked.
    /// </summary>
    private float BuildRow(DebugOption option, float y)
    {
        int lines = LinesOf(option);
        float height = lines * LineHeight;
        if (option.Kind == DebugOptionKind.Button)
        {
            var button = PopupBuilder.Button(World, "Option", Content!, SceneValues.Popups.Neutral, new Vector2(620f, LineHeight - 8f), option.Name, new Vector2(0f, y - LineHeight * 0.5f));
            SetTopAnchored(button.Transform, new Vector2(620f, LineHeight - 8f), new Vector2(0f, y - LineHeight * 0.5f));
            SetButtonFont(button);
            button.Clicked.Add(() =>
            {
                // The refresh afterwards shows the message and any values the method changed
                // without waiting for the timer.
                option.Invoke();
                Refresh();
            });
            return y - height;
        }
        var name = Text("Name", option.Name, 40f, new Vector2(480f, LineHeight), new Vector2(-Width * 0.5f + 240f, y - LineHeight * 0.5f));
        name.HorizontalAlign = HorizontalAlign.Left;
        name.Color = Color.White.WithAlpha(0.8f);
        // The box is as high as all the row's lines and ends at x = 332.5 when centred on its
        // position, which leaves 25 units before the small buttons that start at 357.5.
        var value = Text("Value", "", 40f, new Vector2(440f, height), new Vector2(Width * 0.5f - 400f, y - height * 0.5f));
        value.HorizontalAlign = HorizontalAlign.Right;
        value.WordWrap = true;
        // The label is still empty here; the Refresh at the end of BuildPage gives it its text.
        _shown.Add((option, value));
        switch (option.Kind)
        {
            case DebugOptionKind.Number:
                SmallButton("Less", "-", new Vector2(Width * 0.5f - 40f - 80f, y - LineHeight * 0.5f), () => Change(() => option.StepBy(-1)));
                SmallButton("More", "+", new Vector2(Width * 0.5f - 30f, y - LineHeight * 0.5f), () => Change(() => option.StepBy(1)));
                Editable(option, value);
                break;
            case DebugOptionKind.Text:
                Editable(option, value);
                break;
            case DebugOptionKind.Toggle:
                SmallButton("Flip", "SWITCH", new Vector2(Width * 0.5f - 75f, y - LineHeight * 0.5f), () => Change(option.Toggle), 160f);
                break;
        }
        return y - height;
    }

    /// <summary>
    /// Reads the whole page again and not just the changed row, since setters may clamp the value
    /// or affect other options.
    /// </summary>
    private void Change(Action change)
    {
        change();
        Refresh();
    }

    /// <summary>A click on the value starts typing into it; Enter applies, Escape or a click elsewhere cancels.</summary>
    private void Editable(DebugOption option, Label value)
    {
        // Text turns raycasts off for its labels, so they must be turned on here for the click to
        // arrive.
        value.RaycastTarget = true;
        var button = value.GameObject.Add<KesButton>();
        button.Clicked.Add(() =>
        {
            // Ends any earlier edit first. Its refresh would write over the "_" prompt if it ran
            // after the lines below.
            StopEditing(apply: false);
            _editing = option;
            _editingLabel = value;
            _typed.Clear();
            value.Text = "_";
        });
    }

    private void ReadTyping()
    {
        if (_input is null || _editingLabel is null) return;
        bool changed = false;
        // The character comes from the key's distance to Digit0, so Digit3 gives '3'. This needs
        // the digit keys to be consecutive in Key, and the letter keys below likewise.
        for (var key = Key.Digit0; key <= Key.Digit9; key++)
            if (_input.WasKeyPressed(key)) { _typed.Append((char)('0' + (key - Key.Digit0))); changed = true; }
        // Letters are taken for text options only and come out in lower case; a number accepts
        // just digits here.
        if (_editing!.Kind == DebugOptionKind.Text)
            for (var key = Key.A; key <= Key.Z; key++)
                if (_input.WasKeyPressed(key)) { _typed.Append((char)('a' + (key - Key.A))); changed = true; }
        if (_input.WasKeyPressed(Key.Backspace) && _typed.Length > 0) { _typed.Length--; changed = true; }
        if (changed) _editingLabel.Text = _typed + "_";
        if (_input.WasKeyPressed(Key.Enter)) StopEditing(apply: true);
    }

    private void StopEditing(bool apply)
    {
        if (_editing is null) return;
        var option = _editing;
        // Cleared before the refresh below, so that the label gets the stored value again instead
        // of being skipped as still in edit.
        _editing = null;
        _editingLabel = null;
        // Enter with nothing typed leaves the option as it was. A text that TrySetText refuses
        // also changes nothing, and the refresh brings the old value back.
        if (apply && _typed.Length > 0) option.TrySetText(_typed.ToString());
        Refresh();
    }

    private void SmallButton(string name, string text, Vector2 position, Action onClick, float width = 70f)
    {
        var size = new Vector2(width, LineHeight - 8f);
        var button = PopupBuilder.Button(World, name, Content!, SceneValues.Popups.Neutral, size, text, position);
        SetTopAnchored(button.Transform, size, position);
        SetButtonFont(button);
        button.Clicked.Add(onClick);
    }

    private static void SetButtonFont(KesButton button)
    {
        if (button.Transform.Find("Text")?.GameObject.Get<Label>() is { } label) label.FontSize = 36f;
    }

    private Label Text(string name, string text, float size, Vector2 box, Vector2 position)
    {
        var label = UiFactory.CreateLabel(World, name, Content!, text, size, box);
        label.Color = Color.White;
        label.RaycastTarget = false;
        SetTopAnchored(label.Transform, box, position);
        return label;
    }

    /// <summary>
    /// Anchors at the middle of the parent's top edge, so x counts from the centre and rows further
    /// down have a more negative y.
    /// </summary>
    private static void SetTopAnchored(Transform transform, Vector2 size, Vector2 position) =>
        ((RectTransform)transform).SetAnchor(new Vector2(0.5f, 1f), size, position);

    /// <summary>
    /// Options other than read-only ones take one line. Outer line breaks are trimmed just as in
    /// Clip, so the height reserved matches the text shown, up to ten lines.
    /// </summary>
    private static int LinesOf(DebugOption option)
    {
        if (option.Kind != DebugOptionKind.ReadOnly) return 1;
        int lines = 1;
        foreach (char c in option.ValueText.Trim('\n')) if (c == '\n') lines++;
        return Math.Min(lines, MaxValueLines);
    }

    private static string Clip(string value)
    {
        value = value.Trim('\n');
        int lines = 1;
        // The tenth line break raises the count to 11, and the text before it is returned with the
        // ellipsis, so ten lines remain.
        for (int i = 0; i < value.Length; i++)
            if (value[i] == '\n' && ++lines > MaxValueLines) return value[..i] + " …";
        return value;
    }
}
