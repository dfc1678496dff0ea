using System.Globalization;

namespace Zovanteer.Tracker.Dashboard.Rendering;

/// <summary>One named line of a line chart: a value per x position, the positions shared by all lines.</summary>
public sealed record ChartSeries(string Name, IReadOnlyList<double> Values, string CssClass);

/// <summary>Charts drawn on the server as inline SVG, so the pages need no script and no outside resource.</summary>
public static class Charts
{
    private const int Width = 720;
    private const int Height = 220;
    private const int Left = 48;
    private const int Right = 12;
    private const int Top = 12;
    private const int Bottom = 28;

    /// <summary>A line chart of one or more series over the same labels (for example days).</summary>
    public static Html Line(string title, IReadOnlyList<string> labels, IReadOnlyList<ChartSeries> series)
    {
        if (labels.Count == 0) return Html.Of($"<p class=\"empty\">No data for {title} yet.</p>");
        var max = Math.Max(1, series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max());
        var plotWidth = Width - Left - Right;
        var plotHeight = Height - Top - Bottom;
        double X(int index) => Left + (labels.Count == 1 ? plotWidth / 2.0 : index * plotWidth / (double)(labels.Count - 1));
        double Y(double value) => Top + plotHeight - value / max * plotHeight;

        var parts = new List<Html> { Frame(max, plotWidth, plotHeight) };
        foreach (var line in series)
        {
            var points = string.Join(' ', line.Values.Select((v, i) => $"{N(X(i))},{N(Y(v))}"));
            parts.Add(Html.Of($"<polyline class=\"{line.CssClass}\" fill=\"none\" stroke-width=\"2\" points=\"{points}\"><title>{line.Name}</title></polyline>"));
        }
        parts.Add(XLabels(labels, X));
        var legend = Html.Join(series.Select(s => Html.Of($"<span class=\"legend {s.CssClass}\">{s.Name}</span>")));
        return Html.Of($"<figure class=\"chart\"><figcaption>{title} {legend}</figcaption><svg viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-label=\"{title}\">{Html.Join(parts)}</svg></figure>");
    }

    /// <summary>A bar chart, one bar per label.</summary>
    public static Html Bars(string title, IReadOnlyList<string> labels, IReadOnlyList<double> values, string valueFormat = "0.#")
    {
        if (labels.Count == 0) return Html.Of($"<p class=\"empty\">No data for {title} yet.</p>");
        var max = values.DefaultIfEmpty(0).Max();
        if (max <= 0) max = 1; // all bars empty: an axis from 0 to 1 rather than a row of zeros
        var plotWidth = Width - Left - Right;
        var plotHeight = Height - Top - Bottom;
        var slot = plotWidth / (double)labels.Count;
        var barWidth = Math.Max(1, slot * 0.7);
        var parts = new List<Html> { Frame(max, plotWidth, plotHeight) };
        for (var i = 0; i < labels.Count; i++)
        {
            var barHeight = Math.Max(0, values[i]) / max * plotHeight;
            var x = Left + i * slot + (slot - barWidth) / 2;
            var y = Top + plotHeight - barHeight;
            var valueText = values[i].ToString(valueFormat, CultureInfo.InvariantCulture);
            parts.Add(Html.Of($"<rect class=\"bar\" x=\"{N(x)}\" y=\"{N(y)}\" width=\"{N(barWidth)}\" height=\"{N(barHeight)}\"><title>{labels[i]}: {valueText}</title></rect>"));
        }
        parts.Add(XLabels(labels, i => Left + i * slot + slot / 2));
        return Html.Of($"<figure class=\"chart\"><figcaption>{title}</figcaption><svg viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-label=\"{title}\">{Html.Join(parts)}</svg></figure>");
    }

    private static Html Frame(double max, int plotWidth, int plotHeight)
    {
        var gridLines = new List<Html>();
        for (var step = 0; step <= 4; step++)
        {
            var value = max * step / 4;
            var y = Top + plotHeight - plotHeight * step / 4.0;
            gridLines.Add(Html.Of($"<line class=\"grid\" x1=\"{Left}\" x2=\"{Left + plotWidth}\" y1=\"{N(y)}\" y2=\"{N(y)}\"/><text class=\"axis\" x=\"{Left - 6}\" y=\"{N(y + 4)}\" text-anchor=\"end\">{Compact(value)}</text>"));
        }
        return Html.Join(gridLines);
    }

    private static Html XLabels(IReadOnlyList<string> labels, Func<int, double> x)
    {
        // Show at most about ten labels so they never overlap.
        var every = Math.Max(1, (int)Math.Ceiling(labels.Count / 10.0));
        var parts = new List<Html>();
        // Long labels (device models) are cut to what fits under their bar; the bar's tooltip has them whole.
        var fits = Math.Max(4, 110 / Math.Min(labels.Count, 10));
        for (var i = 0; i < labels.Count; i += every)
        {
            var label = labels[i].Length > fits ? labels[i][..(fits - 1)] + "…" : labels[i];
            parts.Add(Html.Of($"<text class=\"axis\" x=\"{N(x(i))}\" y=\"{Height - 8}\" text-anchor=\"middle\">{label}</text>"));
        }
        return Html.Join(parts);
    }

    private static string N(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>1234 as "1.2k", 2500000 as "2.5M": axis labels stay short.</summary>
    public static string Compact(double value) => value switch
    {
        >= 1_000_000 => (value / 1_000_000).ToString("0.#", CultureInfo.InvariantCulture) + "M",
        >= 10_000 => (value / 1_000).ToString("0.#", CultureInfo.InvariantCulture) + "k",
        >= 100 => value.ToString("0", CultureInfo.InvariantCulture),
        _ => value.ToString("0.##", CultureInfo.InvariantCulture),
    };
}
