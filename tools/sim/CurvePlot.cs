/*
 * Builds an SVG text from table rows by appending elements to one StringBuilder, without touching
 * files. Two stacked panels share one drawing routine and differ only in title, vertical position
 * and the delegate that picks the plotted value. Numbers are formatted with the invariant culture,
 * because a decimal comma would corrupt coordinates in which a comma separates x from y.
 */
using System.Globalization;
using System.Text;

namespace ShellSiege.Sim;

/// <summary>The campaign's curve as an SVG: win rate and tower health left on easy along the missions, one line per player.</summary>
public static class CurvePlot
{
    private const int Width = 900, PanelHeight = 220, Left = 60, Right = 20, Top = 30, Gap = 60;

    /// <summary>
    /// The order here is both the legend order and the drawing order, so where curves overlap the
    /// later one lies on top.
    /// </summary>
    private static readonly (Player Who, string Colour)[] Lines = [(Player.Expert, "#2F80ED"), (Player.Steady, "#43A047"), (Player.Novice, "#E53935")];

    public static string Svg(IReadOnlyList<TableRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var c = CultureInfo.InvariantCulture;
        // The last 50 pixels hold the second panel's mission numbers and the legend: 30 + 440 + 60
        // + 50 = 580.
        int height = Top + 2 * PanelHeight + Gap + 50;
        var svg = new StringBuilder();
        svg.AppendLine(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{height}\" font-family=\"sans-serif\" font-size=\"12\">");
        svg.AppendLine(c, $"<rect width=\"{Width}\" height=\"{height}\" fill=\"#FFFFFF\"/>");
        Panel(svg, rows, Top, "Win rate on easy", r => r.WinRate);
        Panel(svg, rows, Top + PanelHeight + Gap, "Tower health left (won battles) on easy", r => r.MeanTowerLeft);
        for (int i = 0; i < Lines.Length; i++)
        {
            int x = Left + i * 140, y = height - 18;
            svg.AppendLine(c, $"<line x1=\"{x}\" y1=\"{y - 4}\" x2=\"{x + 24}\" y2=\"{y - 4}\" stroke=\"{Lines[i].Colour}\" stroke-width=\"3\"/>");
            svg.AppendLine(c, $"<text x=\"{x + 30}\" y=\"{y}\">{Lines[i].Who.ToString().ToLowerInvariant()}</text>");
        }
        svg.AppendLine("</svg>");
        return svg.ToString();
    }

    private static void Panel(StringBuilder svg, IReadOnlyList<TableRow> rows, int top, string title, Func<TableRow, double> value)
    {
        var c = CultureInfo.InvariantCulture;
        int w = Width - Left - Right;
        svg.AppendLine(c, $"<text x=\"{Left}\" y=\"{top - 10}\" font-size=\"14\">{title}</text>");
        svg.AppendLine(c, $"<rect x=\"{Left}\" y=\"{top}\" width=\"{w}\" height=\"{PanelHeight}\" fill=\"none\" stroke=\"#2B2233\"/>");
        foreach (int pct in (int[])[0, 25, 50, 75, 100])
        {
            // SVG y grows downwards, hence the 1 - share: 75 % in the panel at top 30 lands at 30
            // + 220 * 0.25 = 85.
            double y = top + PanelHeight * (1 - pct / 100.0);
            svg.AppendLine(c, $"<line x1=\"{Left}\" y1=\"{y:F1}\" x2=\"{Left + w}\" y2=\"{y:F1}\" stroke=\"#DDDDDD\"/>");
            svg.AppendLine(c, $"<text x=\"{Left - 6}\" y=\"{y + 4:F1}\" text-anchor=\"end\">{pct} %</text>");
        }
        foreach (int m in (int[])[1, 10, 20, 30, 40, 50, 60])
            svg.AppendLine(c, $"<text x=\"{X(m - 1, w):F1}\" y=\"{top + PanelHeight + 16}\" text-anchor=\"middle\">{m}</text>");
        foreach (var (who, colour) in Lines)
        {
            // A polyline joins its points in the order given, so the rows are sorted by mission
            // first.
            var points = rows.Where(r => r.Player == who && r.Difficulty == 1).OrderBy(r => r.Mission)
                .Select(r => string.Create(c, $"{X(r.Mission, w):F1},{top + PanelHeight * (1 - Math.Clamp(value(r), 0, 1)):F1}"));
            svg.AppendLine(c, $"<polyline fill=\"none\" stroke=\"{colour}\" stroke-width=\"2\" points=\"{string.Join(' ', points)}\"/>");
        }
    }

    /// <summary>
    /// Takes a 0-based mission; with w = 820, mission 0 falls at 60 and mission 59 at 880, the
    /// panel's two edges.
    /// </summary>
    private static double X(int mission, int w) => Left + w * mission / 59.0;
}
