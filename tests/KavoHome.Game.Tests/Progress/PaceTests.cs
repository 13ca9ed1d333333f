using Xunit.Abstractions;

namespace KavoHome.Game.Tests.Progress;

/// <summary>
/// Hearts at a child's pace: a scripted child (<see cref="PaceChild"/>) with a fresh store earns hearts and opens the
/// locked corners. Game seconds on the fixed clock, never wall time. The curve over ten seeds:
/// <c>KAVO_PACE_SEEDS=1,2,3,4,5,6,7,8,9,10 dotnet test tests/KavoHome.Game.Tests --filter Pace_curve --logger "console;verbosity=detailed"</c>.
/// </summary>
public class PaceTests(ITestOutputHelper output)
{
    private const double Minute = 60;
    /// <summary>The price of the living room's corner (the bronze trophy's claim covers it) and of all four.</summary>
    private const int LivingPrice = rooms.LivingKitchen.kitchen.LivingPrice, AllPrices = 235;

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    private PaceChild Play(int seed, double minutes)
    {
        var child = new PaceChild(seed);
        // On past the last corner, so the hearts are counted to the end.
        child.PlayUntilOpen(PaceChild.Corners.Length + 1, minutes * Minute);
        output.WriteLine($"seed {seed}: hearts earned at 5/10/20/30/40 min: "
            + string.Join(" ", new[] { 5, 10, 20, 30, 40 }.Select(m => m <= child.EarnedByMinute.Count ? child.EarnedByMinute[m - 1].ToString() : "-"))
            + $" (claimed {child.HeartsClaimed}); opened " + string.Join(", ", child.Opened.Select(o => $"{o.Corner} at {o.Seconds / Minute:F1} min"))
            + $"; {child.Taps} taps, {child.Walks} walks");
        return child;
    }

    [Fact]
    public void A_scripted_child_earns_the_first_corner_in_minutes_and_all_four_in_about_forty_and_opens_corners_on_the_way()
    {
        var children = Enumerable.Range(1, 3).Select(seed => Play(seed, 40)).ToList();
        double earnedAt5 = Median(children.Select(c => (double)c.EarnedByMinute[4]));
        double earnedAt40 = Median(children.Select(c => (double)c.EarnedByMinute[39]));
        // Far drifts either way fail: too few hearts and the corners are out of reach, too many and they mean nothing.
        Assert.InRange(earnedAt5, LivingPrice, 3.5 * LivingPrice);
        Assert.InRange(earnedAt40, 0.8 * AllPrices, 2 * AllPrices);
        Assert.All(children, c => Assert.NotEmpty(c.Opened));
        // The first corner in about five minutes, found by its sign; most of the four in forty.
        double firstOpen = Median(children.Select(c => c.Opened[0].Seconds / Minute));
        Assert.InRange(firstOpen, 1, 10);
        Assert.All(children, c => Assert.True(c.Opened.Count(o => o.Seconds <= 40 * Minute) >= 2, "fewer than two corners opened in forty minutes"));
        Assert.True(children.Sum(c => c.Opened.Count(o => o.Seconds <= 40 * Minute)) >= 8, "fewer than eight of the twelve corners opened in forty minutes");
    }

    [Fact]
    public void Pace_curve_over_ten_seeds()
    {
        var seeds = Environment.GetEnvironmentVariable("KAVO_PACE_SEEDS");
        // In the suite, one child for ten minutes; the full curve when asked for.
        var list = seeds == null ? [1] : seeds.Split(',').Select(int.Parse).ToArray();
        var children = list.Select(seed => Play(seed, seeds == null ? 10 : 60)).ToList();
        Assert.All(children, c => Assert.True(c.EarnedByMinute.Count >= 5 && c.EarnedByMinute[4] >= 1, "no heart in five minutes of play"));
        if (seeds == null) return;
        output.WriteLine($"median first corner {Median(children.Select(c => c.Opened.Count > 0 ? c.Opened[0].Seconds / Minute : 60)):F1} min; "
            + $"all four opened within 60 min by {children.Count(c => c.Opened.Count == 4)} of {children.Count}; "
            + $"median hearts earned at 5 min {Median(children.Select(c => (double)c.EarnedByMinute[4]))}, at 40 min {Median(children.Select(c => (double)c.EarnedByMinute[39]))}");
    }
}
