/*
 * Holds the whole style sheet as one constant string, which the head written by
 * PageLayout.Document links as dashboard.css under the base path. Its selectors are tied only by
 * name to the class attributes that Charts and PageLayout write, such as tile, chart, grid, axis,
 * bar, legend and games. A class renamed on one side alone still compiles, and the element just
 * loses its look. The policy set in SecurityHeaders.Filter allows styles from the same origin and
 * no inline ones, so a style attribute or element in the markup would be ignored: new styling
 * belongs here.
 */
namespace Zovanteer.Tracker.Dashboard.Rendering;

/// <summary>The dashboard's one style sheet, served at /dashboard/dashboard.css.</summary>
public static class DashboardStyles
{
    /// <summary>
    /// A raw string without interpolation, so braces are plain CSS and the indent of the closing
    /// quotes is cut from each line. Line chart colours need two matching rules: the svg stroke for
    /// the line and the legend's ::before background for its swatch. The swatch defaults to the
    /// accent colour, so s1 has no legend rule of its own. A further series class needs both,
    /// because a polyline with fill none and no stroke draws nothing. A chart figure is at most
    /// 760px including padding and border, leaving 734px for the 720-unit viewBox, so chart text
    /// shows at about its stated size.
    /// </summary>
    public const string Css = """
        :root { --ink: #1d2433; --muted: #5b6478; --line: #dde2ec; --panel: #ffffff; --back: #f3f5f9;
                --accent: #2b6de8; --good: #1f9d62; --bad: #d2453b; --gold: #e0a21b; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 15px/1.45 "DejaVu Sans", system-ui, sans-serif; color: var(--ink); background: var(--back); }
        header { display: flex; align-items: center; gap: 24px; padding: 10px 24px; background: #17223b; color: #fff; flex-wrap: wrap; }
        header .brand { font-weight: bold; font-size: 18px; }
        header nav a { color: #c9d6f5; text-decoration: none; margin-right: 14px; }
        header nav a.current { color: #fff; border-bottom: 2px solid var(--gold); }
        header form { margin: 0; }
        header .who { margin-left: auto; display: flex; gap: 10px; align-items: center; color: #c9d6f5; }
        main { padding: 20px 24px; max-width: 1200px; }
        h1 { font-size: 22px; margin: 4px 0 16px; }
        h2 { font-size: 17px; margin: 22px 0 10px; }
        .tiles { display: flex; gap: 14px; flex-wrap: wrap; margin-bottom: 12px; }
        .tile { background: var(--panel); border: 1px solid var(--line); border-radius: 8px; padding: 10px 16px; min-width: 150px; }
        .tile .value { font-size: 24px; font-weight: bold; }
        .tile .label { color: var(--muted); font-size: 13px; }
        table { border-collapse: collapse; background: var(--panel); border: 1px solid var(--line); margin-bottom: 12px; }
        th, td { padding: 5px 12px; border-bottom: 1px solid var(--line); text-align: left; }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        th { background: #eef1f7; font-weight: 600; }
        figure.chart { background: var(--panel); border: 1px solid var(--line); border-radius: 8px; margin: 0 0 14px; padding: 8px 12px; max-width: 760px; }
        figcaption { font-weight: 600; margin-bottom: 4px; }
        svg { width: 100%; height: auto; }
        svg .grid { stroke: var(--line); stroke-width: 1; }
        svg .axis { fill: var(--muted); font-size: 11px; }
        svg .bar { fill: var(--accent); }
        svg .s1 { stroke: var(--accent); } svg .s2 { stroke: var(--good); } svg .s3 { stroke: var(--gold); }
        .legend { font-weight: normal; font-size: 13px; margin-left: 12px; }
        .legend::before { content: ""; display: inline-block; width: 12px; height: 3px; margin-right: 4px; vertical-align: middle; background: var(--accent); }
        .legend.s2::before { background: var(--good); } .legend.s3::before { background: var(--gold); }
        .empty { color: var(--muted); font-style: italic; }
        .error { color: var(--bad); background: #fdeceb; border: 1px solid #f3c2be; padding: 8px 12px; border-radius: 6px; }
        .notice { color: var(--good); background: #e9f7f0; border: 1px solid #bfe6d2; padding: 8px 12px; border-radius: 6px; }
        form.panel { background: var(--panel); border: 1px solid var(--line); border-radius: 8px; padding: 14px 16px; margin-bottom: 14px; max-width: 760px; }
        label { display: block; font-weight: 600; margin: 8px 0 4px; }
        input[type=text], input[type=password], input[type=search], textarea, select { font: inherit; padding: 6px 8px; border: 1px solid #b9c1d1; border-radius: 5px; width: 100%; }
        textarea { font-family: "DejaVu Sans Mono", monospace; font-size: 13px; min-height: 140px; }
        button { font: inherit; padding: 6px 14px; border: 0; border-radius: 5px; background: var(--accent); color: #fff; cursor: pointer; margin-top: 10px; }
        header button { background: #33456e; margin: 0; }
        pre { background: #f7f8fb; border: 1px solid var(--line); padding: 6px 8px; margin: 0; white-space: pre-wrap; word-break: break-all; font-size: 12px; max-width: 560px; }
        .login { max-width: 380px; margin: 80px auto; }
        .muted { color: var(--muted); }
        .games a { margin-right: 10px; }
        """;
}
