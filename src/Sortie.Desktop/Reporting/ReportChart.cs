/*
 * Turns a finished simulation report into one PNG. The rows of the first skill act as the template
 * for the horizontal axis: they give the level separators, the tick labels and the axis limits,
 * while the loop over skills lays two lines per skill over the same positions. The plot is local
 * and written by the last call, so nothing is kept between calls.
 */
using System.Globalization;
using Quarn;
using ScottPlot;

namespace Sortie.Desktop.Reporting;

/// <summary>
/// The report's picture: across the catalogue, the win rate (solid) and the median wall left (dashed) of
/// every sub-level, one colour per skill, with a faint line where each catalogue level begins.
/// </summary>
public static class ReportChart
{
    public const int Width = 1600;
    public const int Height = 900;

    public static void Save(SimulationReport report, string path)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentException.ThrowIfNullOrEmpty(path);
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        var first = report.Rows.Where(r => r.Skill == report.Skills[0]).ToList();

        var level = 0;
        foreach (var row in first)
        {
            // Rows must come grouped by level, since each change of level from one row to the next
            // draws a line.
            if (row.Level != level)
            {
                level = row.Level;
                // Half a step to the left, so a level that begins at order 7 has its line at 6.5,
                // between two points.
                var line = plot.Add.VerticalLine(row.Order - 0.5);
                line.Color = Colors.Gray.WithAlpha(0.35);
                line.LineWidth = 1;
            }
        }

        for (var s = 0; s < report.Skills.Count; s++)
        {
            var skill = report.Skills[s];
            var rows = report.Rows.Where(r => r.Skill == skill).ToList();
            var xs = rows.Select(r => (double)r.Order).ToArray();
            var colour = palette.GetColor(s);
            var skillText = skill.ToString("0.##", CultureInfo.InvariantCulture);

            // The win rate is a fraction: 0.85 is drawn at 85, on the same axis as the wall left.
            var wins = plot.Add.Scatter(xs, rows.Select(r => r.WinRate * 100).ToArray());
            wins.Color = colour;
            wins.LineWidth = 2.5f;
            wins.MarkerSize = 6;
            wins.LegendText = $"win rate %, skill {skillText}";

            var wall = plot.Add.Scatter(xs, rows.Select(r => r.MedianWallLeft).ToArray());
            wall.Color = colour;
            wall.LineWidth = 1.5f;
            wall.LinePattern = LinePattern.Dashed;
            wall.MarkerSize = 0;
            wall.LegendText = $"wall left, skill {skillText}";
        }

        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            first.Select(r => (double)r.Order).ToArray(),
            first.Select(r => r.SubLevel).ToArray());
        plot.Axes.Bottom.TickLabelStyle.Rotation = -60;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleRight;
        plot.Axes.Bottom.MinimumSize = 70;
        // Orders are taken to count from 1: 30 sub-levels give 0.5 to 30.5. The margin of 3 keeps
        // markers at 0 and 100 whole.
        plot.Axes.SetLimits(0.5, first.Count + 0.5, -3, 103);
        // The first row's seed count stands for the whole report, so there must be at least one
        // row.
        plot.Title(string.Create(CultureInfo.InvariantCulture,
            $"Sortie catalogue: {report.Rows[0].Seeds} seeds per point; rank correlation at skill {report.MiddleSkill:0.##}: {report.RankCorrelation:0.00}"));
        plot.YLabel("win rate % (solid), median wall left (dashed)");
        plot.XLabel("sub-level, in play order");
        plot.ShowLegend(Edge.Right);
        plot.SavePng(path, Width, Height);
    }
}
