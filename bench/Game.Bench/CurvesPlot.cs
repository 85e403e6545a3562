/*
 * Renders the results of two bots as one PNG with two panels. Save lays out the columns, has
 * DrawScores fill the left and DrawStages the right, then writes the image. Both panels use blue
 * for the planner and orange for the human-like bot, and take their seed count from the planner,
 * so both bots should have played the same seeds.
 */
using ScottPlot;

namespace FlumboozleBirds.Game.Bench;

/// <summary>
/// Draws both bots' curves side by side: the arcade scores in order (the share of games that
/// scored at most so much), and the win rate of every stage, with the marks the game is tuned to.
/// </summary>
internal static class CurvesPlot
{
    private const int Width = 1400;
    private const int Height = 560;

    public static void Save(string path, (ArcadeCurve Arcade, StageCurve Stages) planner, (ArcadeCurve Arcade, StageCurve Stages) human)
    {
        var figure = new Multiplot { Layout = new ScottPlot.MultiplotLayouts.Columns() };
        figure.AddPlots(2);
        DrawScores(figure.GetPlot(0), planner.Arcade, human.Arcade);
        DrawStages(figure.GetPlot(1), planner.Stages, human.Stages);
        // The full path is taken first so that a bare file name still yields a folder; a root path
        // yields null.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        figure.SavePng(path, Width, Height);
    }

    private static void DrawScores(Plot plot, ArcadeCurve planner, ArcadeCurve human)
    {
        foreach (var (curve, color) in new[] { (planner, Colors.SteelBlue), (human, Colors.OrangeRed) })
        {
            var scores = curve.SortedScores;
            // Pairs the i-th lowest score with the share of games up to it: of 200 games, the 50th
            // lowest stands at 25 %.
            var share = Enumerable.Range(1, scores.Length).Select(i => 100.0 * i / scores.Length).ToArray();
            var line = plot.Add.Scatter(scores.Select(s => (double)s).ToArray(), share, color);
            line.MarkerSize = 0;
            line.LineWidth = 2.5f;
            line.LegendText = $"{curve.Bot.Describe()}: median {curve.ScoreAt(0.5)}, quartiles {curve.ScoreAt(0.25)}–{curve.ScoreAt(0.75)}, {curve.MedianSecondsAlive:F0} s alive";
        }

        var median = plot.Add.HorizontalLine(50, 1, Colors.Gray, LinePattern.Dotted);
        median.LegendText = "half of the games";
        plot.Title($"Arcade scores over {planner.Scores.Length} seeds");
        plot.XLabel("score");
        plot.YLabel("games scoring at most this much (%)");
        plot.Axes.SetLimitsY(0, 100);
        // Keeps a few very high scores from squeezing the curves: with a best of 400 and a 90 %
        // score of 100 the axis ends at 150. It never ends below 10.
        plot.Axes.SetLimitsX(0, Math.Max(10, Math.Min(planner.SortedScores[^1], planner.ScoreAt(0.9) * 1.5)));
        plot.Legend.Alignment = Alignment.LowerRight;
        plot.ShowLegend();
    }

    private static void DrawStages(Plot plot, StageCurve planner, StageCurve human)
    {
        // The planner sets the number of stages, so the human curve needs at least as many win
        // rates.
        var stages = planner.WinRates.Length;
        var bars = new List<Bar>();
        for (var i = 0; i < stages; i++)
        {
            // The pair sits either side of the stage number: stage 1 has bars centred on 0.8 and
            // 1.2, with a 0.02 gap between them.
            bars.Add(new Bar { Position = i + 1 - 0.2, Value = 100 * planner.WinRates[i], Size = 0.38, FillColor = Colors.SteelBlue });
            bars.Add(new Bar { Position = i + 1 + 0.2, Value = 100 * human.WinRates[i], Size = 0.38, FillColor = Colors.OrangeRed });
        }

        plot.Add.Bars(bars);
        plot.Add.HorizontalLine(80, 1, Colors.Gray, LinePattern.Dotted).LegendText = "stage 1 won at least this often";
        plot.Add.HorizontalLine(25, 1, Colors.DarkGray, LinePattern.Dashed).LegendText = "last stage won at most this often";
        plot.Title($"Stage wins over {planner.Seeds} seeds (blue: autoplay bot, orange: human-like bot)");
        plot.XLabel("stage");
        plot.YLabel("games won (%)");
        plot.Axes.SetLimitsY(0, 105);
        plot.Axes.SetLimitsX(0.4, stages + 0.6);
        // Manual ticks label whole stage numbers only.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            Enumerable.Range(1, stages).Select(i => (double)i).ToArray(), Enumerable.Range(1, stages).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        plot.Legend.Alignment = Alignment.UpperRight;
        plot.ShowLegend();
    }
}
