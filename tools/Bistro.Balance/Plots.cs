/*
 * Turns one analysis, and optionally a baseline's, into six PNG charts drawn with ScottPlot.
 * WriteAll is the way in: it builds one plot after another, saves it at once and collects file
 * names and captions for the report. The level, money and income charts are built from median
 * lines with a shaded band, the buy point and restaurant charts from boxes made by BoxOf, and the
 * stall chart from one lane per game. Without a baseline the new run is drawn alone; with one,
 * paired boxes shift aside to make room. Axis limits that depend on the drawn data are set only
 * after that data has been added.
 */
using System.Globalization;
using ScottPlot;

namespace Bistro.Balance;

/// <summary>The report's pictures, each 1200 by 800, axes in game hours; a baseline's median is drawn beside the new one.</summary>
internal static class Plots
{
    public const int Width = 1200, Height = 800;

    /// <summary>
    /// New and Old tell the runs apart wherever a baseline shares the chart.
    /// </summary>
    private static readonly Color New = Color.FromHex("#1f6fb4"), Old = Color.FromHex("#e07b00");
    /// <summary>
    /// Indexed by restaurant number minus one. The restaurant chart and the stall legend index it
    /// directly up to restaurant 4, so it needs at least four entries; the other uses wrap around
    /// with a modulo.
    /// </summary>
    private static readonly Color[] RestaurantColours =
        { Color.FromHex("#1f6fb4"), Color.FromHex("#2a9d4b"), Color.FromHex("#c0392b"), Color.FromHex("#8e44ad") };

    /// <summary>Writes every picture into <paramref name="folder"/> and returns their file names with a caption each.</summary>
    public static IReadOnlyList<(string File, string Caption)> WriteAll(string folder, Analysis now, Analysis? baseline, int seeds)
    {
        var written = new List<(string, string)>();
        // The entry is added after the file is saved, so a listed picture has been written. The
        // order of the calls below is the order of the pictures in the report.
        void Save(Plot plot, string file, string caption)
        {
            plot.SavePng(Path.Combine(folder, file), Width, Height);
            written.Add((file, caption));
        }

        Save(LevelPlot(now, baseline, seeds), "level.png", "Level in the restaurant being played");
        Save(BandPlot(now.Money, baseline?.Money, $"Money in hand over time (median and 10-90 % of {seeds} seeds)", "money", baseline != null), "money.png", "Money in hand");
        Save(BandPlot(now.Income, baseline?.Income, $"Income per game minute, 5-minute mean (median and 10-90 % of {seeds} seeds)", "money earned per minute", baseline != null), "income.png", "Income per minute");
        Save(BuyPointPlot(now, baseline), "buypoints.png", "Time to pay each buy point");
        Save(RestaurantPlot(now, baseline), "restaurants.png", "Time to reach each restaurant");
        Save(StallPlot(now, baseline), "stalls.png", "Stalls: more than five game minutes with nothing bought or levelled");
        return written;
    }

    private static Plot NewPlot(string title, string xLabel, string yLabel)
    {
        var plot = new Plot();
        plot.Title(title, size: 22);
        plot.XLabel(xLabel, size: 18);
        plot.YLabel(yLabel, size: 18);
        plot.Axes.Bottom.TickLabelStyle.FontSize = 15;
        plot.Axes.Left.TickLabelStyle.FontSize = 15;
        plot.Legend.FontSize = 15;
        return plot;
    }

    /// <summary>
    /// The band goes in before the line, so the median is drawn on top of its own spread.
    /// </summary>
    private static void AddBand(Plot plot, Analysis.Band band, Color colour, string name, bool withSpread)
    {
        if (withSpread)
        {
            var fill = plot.Add.FillY(band.Hours, band.Low, band.High);
            fill.FillColor = colour.WithAlpha(0.22);
            fill.LineWidth = 0;
            fill.LegendText = name + ": 10-90 %";
        }
        var line = plot.Add.ScatterLine(band.Hours, band.Median, colour);
        line.LineWidth = 3;
        line.LegendText = name + ": median";
    }

    private static Plot BandPlot(Analysis.Band now, Analysis.Band? baseline, string title, string yLabel, bool compare)
    {
        var plot = NewPlot(title, "game hours", yLabel);
        // The baseline goes in first, so that this run's band and line lie over it.
        if (baseline != null) AddBaselineMedian(plot, baseline);
        AddBand(plot, now, New, compare ? "this run" : "seeds", withSpread: true);
        plot.Axes.Margins(bottom: 0);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static void AddBaselineMedian(Plot plot, Analysis.Band baseline)
    {
        var line = plot.Add.ScatterLine(baseline.Hours, baseline.Median, Old);
        line.LineWidth = 3;
        line.LinePattern = LinePattern.Dashed;
        line.LegendText = "baseline: median";
    }

    private static Plot LevelPlot(Analysis now, Analysis? baseline, int seeds)
    {
        var plot = NewPlot($"Level in the restaurant being played (median and 10-90 % of {seeds} seeds); lines: the player moves on",
            "game hours", "level");
        // Replaces the title given to NewPlot, leaving out the words about the lines.
        plot.Title($"Level in the restaurant being played (median and 10-90 % of {seeds} seeds)", size: 22);
        if (baseline != null) AddBaselineMedian(plot, baseline.Level);
        AddBand(plot, now.Level, New, baseline != null ? "this run" : "seeds", withSpread: true);
        // DefaultIfEmpty keeps Max from throwing on an analysis without points. Of the baseline
        // only the median counts, since its spread is not drawn.
        double top = now.Level.High.DefaultIfEmpty(1).Max();
        if (baseline != null) top = Math.Max(top, baseline.Level.Median.DefaultIfEmpty(1).Max());
        for (int r = 2; r <= 4; r++)
        {
            // The labels sit above the data in rows scaled from its top. With a top of 10, this
            // run's labels start at 12.6, the baseline's at 11.6, and the axis ends at 12.8.
            MoveOnMark(plot, now, r, New, top * 1.16 + 1, $"to restaurant {r}");
            // The baseline's marks take a row of their own, so that two close moves never write over each other.
            if (baseline != null) MoveOnMark(plot, baseline, r, Old, top * 1.06 + 1, $"baseline: to {r}");
        }
        plot.Axes.SetLimitsY(0, top * 1.18 + 1);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    /// <summary>
    /// Marks the median time at which the games moved on to a restaurant. A game that never got
    /// there yields null and is missing from the reached count in the label; when none got there,
    /// nothing is drawn. The text is anchored at its upper edge, so it hangs down from y.
    /// </summary>
    private static void MoveOnMark(Plot plot, Analysis analysis, int restaurant, Color colour, double y, string label)
    {
        var (median, reached) = analysis.Median(g => g.RestaurantReached.TryGetValue(restaurant, out var t) ? t : null);
        if (reached == 0) return;
        plot.Add.VerticalLine(median, 2, colour, LinePattern.Dotted);
        var text = plot.Add.Text($"{label}\n{reached}/{analysis.Games.Count} seeds", median, y);
        text.LabelFontSize = 14;
        text.LabelFontColor = colour;
        text.LabelBackgroundColor = Colors.White.WithAlpha(0.85);
        text.LabelAlignment = Alignment.UpperCenter;
    }

    private static Plot BuyPointPlot(Analysis now, Analysis? baseline)
    {
        var plot = NewPlot("Time to pay each buy point, from the start of the run (box: 25-75 %, whiskers: 10-90 %, line: median)",
            "buy point (restaurant: number)", "game hours");
        plot.Title("Time to pay each buy point from the start of the run (box 25-75 %, whiskers 10-90 %)", size: 22);
        // The union gives a buy point paid in only one of the two runs its place on the axis too.
        // The order by restaurant, then number, is what the position loop below relies on to find
        // where a restaurant ends.
        var keys = now.BuyPoints.Union(baseline?.BuyPoints ?? Enumerable.Empty<(int, int)>()).OrderBy(k => k.Item1).ThenBy(k => k.Item2).ToList();
        var ticks = new List<Tick>();
        double x = 0;
        int lastRestaurant = 0;
        var positions = new Dictionary<(int, int), double>();
        foreach (var key in keys)
        {
            // Leaves a gap between restaurants but none before the first. If restaurant 1 has two
            // points, they stand at 1 and 2, and the first of restaurant 2 at 2 + 1.5 + 1 = 4.5.
            if (key.Item1 != lastRestaurant && lastRestaurant != 0) x += 1.5;
            lastRestaurant = key.Item1;
            x += 1;
            positions[key] = x;
            // Even numbers get a tick without text, which keeps neighbouring labels from crowding
            // each other.
            ticks.Add(new Tick(x, key.Item2 % 2 == 1 ? key.Item2.ToString(CultureInfo.InvariantCulture) : ""));
        }
        // Each buy point has a slot one unit wide. With a baseline, two boxes of width 0.4 centred
        // 0.22 to either side cover -0.42 to -0.02 and 0.02 to 0.42, so they neither touch each
        // other nor reach the next slot.
        double width = baseline != null ? 0.4 : 0.7;
        foreach (int r in keys.Select(k => k.Item1).Distinct())
        {
            // Here the colour says which restaurant; the baseline's boxes are told apart by the
            // Old colour.
            var colour = RestaurantColours[(r - 1) % RestaurantColours.Length];
            var boxes = new List<Box>();
            var oldBoxes = new List<Box>();
            foreach (var key in keys.Where(k => k.Item1 == r))
            {
                double at = positions[key];
                if (BoxOf(now, g => g.BuyPointPaid.TryGetValue(key, out var t) ? t : null, baseline != null ? at - 0.22 : at, width) is { } box) boxes.Add(box);
                if (baseline != null && BoxOf(baseline, g => g.BuyPointPaid.TryGetValue(key, out var t) ? t : null, at + 0.22, width) is { } old) oldBoxes.Add(old);
            }
            var plotted = plot.Add.Boxes(boxes);
            plotted.FillColor = colour.WithAlpha(0.55);
            plotted.LineColor = colour.Darken(0.3);
            plotted.LegendText = $"restaurant {r}";
            if (oldBoxes.Count > 0)
            {
                var old = plot.Add.Boxes(oldBoxes);
                old.FillColor = Old.WithAlpha(0.35);
                old.LineColor = Old.Darken(0.3);
                // The baseline's boxes look alike in each restaurant, so only the first
                // restaurant's series carries a legend name.
                old.LegendText = r == keys[0].Item1 ? "baseline" : "";
            }
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        // Read after the boxes are in, because TopOf looks at what has been added. The floor of
        // 0.1 hours keeps the axis from collapsing to zero height when there is nothing to
        // measure.
        plot.Axes.SetLimitsY(0, Math.Max(TopOf(plot), 0.1) * 1.05);
        // Has to follow the limits and ticks set above, since it replaces both.
        if (keys.Count == 0) NothingToShow(plot, "no buy point was paid");
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    /// <summary>The highest point of every plottable so far.</summary>
    private static double TopOf(Plot plot)
    {
        // Starting from zero gives callers 0 for an empty plot. A plottable whose top is not a
        // finite number is passed over, or it would spoil the axis limit.
        double top = 0;
        foreach (var p in plot.GetPlottables())
        {
            var limits = p.GetAxisLimits();
            if (double.IsFinite(limits.Top)) top = Math.Max(top, limits.Top);
        }
        return top;
    }

    /// <summary>
    /// Writes a message in the middle of an otherwise empty chart. It sets both axes to 0 to 1 so
    /// that 0.5, 0.5 is the centre, and clears the bottom ticks, which would have no meaning there.
    /// </summary>
    private static void NothingToShow(Plot plot, string what)
    {
        plot.Axes.SetLimits(0, 1, 0, 1);
        var text = plot.Add.Text(what, 0.5, 0.5);
        text.LabelFontSize = 26;
        text.LabelAlignment = Alignment.MiddleCenter;
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(Array.Empty<Tick>());
    }

    /// <summary>A box of the games that reached something: 25-75 % box, 10-90 % whiskers, median line; null when none did.</summary>
    private static Box? BoxOf(Analysis analysis, Func<GameProgress, double?> when, double at, double width)
    {
        // Games that never got there are dropped before sorting, so the box speaks only for those
        // that did: 3 of 10 games give quantiles over three times.
        var times = analysis.Games.Select(when).Where(t => t != null).Select(t => t!.Value).OrderBy(t => t).ToList();
        if (times.Count == 0) return null;
        return new Box
        {
            Position = at,
            Width = width,
            BoxMin = Analysis.Quantile(times, 0.25),
            BoxMax = Analysis.Quantile(times, 0.75),
            BoxMiddle = Analysis.Quantile(times, 0.5),
            WhiskerMin = Analysis.Quantile(times, 0.1),
            WhiskerMax = Analysis.Quantile(times, 0.9),
        };
    }

    private static Plot RestaurantPlot(Analysis now, Analysis? baseline)
    {
        var plot = NewPlot("Time to reach each restaurant (box 25-75 %, whiskers 10-90 %, line: median)", "restaurant", "game hours");
        var ticks = new List<Tick>();
        for (int r = 2; r <= 4; r++)
        {
            // Captures the loop variable itself, which works because each use of it ends within
            // the same turn of the loop.
            double? When(GameProgress g) => g.RestaurantReached.TryGetValue(r, out var t) ? t : null;
            string label = $"restaurant {r}\n{now.Median(When).Reached}/{now.Games.Count} seeds reached it";
            if (baseline != null) label += $"\nbaseline: {baseline.Median(When).Reached}/{baseline.Games.Count}";
            ticks.Add(new Tick(r, label));
            // Alone, a box is centred on its tick. Beside a baseline, boxes of width 0.3 shifted
            // by 0.18 leave a gap of 0.06 between the two.
            if (BoxOf(now, When, baseline != null ? r - 0.18 : r, baseline != null ? 0.3 : 0.5) is { } box)
            {
                var b = plot.Add.Box(box);
                // Beside a baseline the colours say which run a box is; alone, which restaurant.
                var colour = baseline != null ? New : RestaurantColours[r - 1];
                b.FillColor = colour.WithAlpha(0.55);
                b.LineColor = colour.Darken(0.3);
                // The colours stay the same for restaurants 3 and 4, so naming the run once is
                // enough.
                if (baseline != null && r == 2) b.LegendText = "this run";
            }
            if (baseline != null && BoxOf(baseline, When, r + 0.18, 0.3) is { } old)
            {
                var b = plot.Add.Box(old);
                b.FillColor = Old.WithAlpha(0.35);
                b.LineColor = Old.Darken(0.3);
                if (r == 2) b.LegendText = "baseline";
            }
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        double top = TopOf(plot);
        // The fixed horizontal range keeps all three ticks and their seed counts in view even
        // where a restaurant has no box. With nothing drawn the height is 1, which puts the
        // message at 3, 0.5 in the centre.
        plot.Axes.SetLimits(1.4, 4.6, 0, top > 0 ? top * 1.1 : 1);
        if (top <= 0)
        {
            var text = plot.Add.Text($"no seed reached another restaurant in {now.Minutes / 60.0:0.##} game hours", 3, 0.5);
            text.LabelFontSize = 24;
            text.LabelAlignment = Alignment.MiddleCenter;
        }
        if (baseline != null) plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot StallPlot(Analysis now, Analysis? baseline)
    {
        var plot = NewPlot("Stalls: spans of more than five game minutes with nothing bought or levelled (colour: restaurant)",
            "game hours", "seed");
        plot.Title("Stalls: over 5 game minutes with nothing bought or levelled (colour: restaurant)", size: 22);
        var ticks = new List<Tick>();
        double row = 0;
        // Takes the next free row on each call, through the row counter and tick list it shares
        // with the method. The grey track runs to the game's last minute, so a game without stalls
        // still shows how long it lasted.
        void Lane(GameProgress game, string label, bool old)
        {
            row += 1;
            ticks.Add(new Tick(row, label));
            var track = plot.Add.Line(0, row, game.LastMinute / 60.0, row);
            track.LineColor = Colors.Gray.WithAlpha(0.5);
            track.LineWidth = 1;
            foreach (var stall in game.Stalls)
            {
                var colour = RestaurantColours[(stall.Restaurant - 1) % RestaurantColours.Length];
                // Minutes become hours here. Reaching 0.35 to either side of the row leaves 0.3
                // free between lanes.
                var rect = plot.Add.Rectangle(stall.StartMinute / 60.0, stall.EndMinute / 60.0, row - 0.35, row + 0.35);
                rect.FillColor = old ? colour.WithAlpha(0.3) : colour.WithAlpha(0.8);
                rect.LineWidth = 0;
            }
        }
        foreach (var game in now.Games) Lane(game, game.Seed.ToString(CultureInfo.InvariantCulture), old: false);
        if (baseline != null)
        {
            // Leaves one empty row between the runs: with three new games in rows 1 to 3, the
            // baseline starts in row 5.
            row += 1;
            foreach (var game in baseline.Games) Lane(game, "base " + game.Seed.ToString(CultureInfo.InvariantCulture), old: true);
        }
        // The rectangles carry no legend text, since a restaurant may have many of them or none,
        // so the legend is filled by hand.
        for (int r = 1; r <= 4; r++)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = $"restaurant {r}", FillColor = RestaurantColours[r - 1] });
        // Thins the labels, not the lanes. With 40 games the step is 40 / 16 + 1 = 3, which keeps
        // 14 labels; up to 24 are left as they are. ToList finishes before the assignment, so the
        // filter sees the old count throughout.
        if (ticks.Count > 24) ticks = ticks.Where((t, i) => i % (ticks.Count / 16 + 1) == 0).ToList();
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        // Bottom and top are swapped on purpose, so that row 1 is uppermost and the baseline lies
        // below.
        plot.Axes.SetLimitsY(row + 1, 0);
        plot.ShowLegend(Edge.Right);
        return plot;
    }
}
