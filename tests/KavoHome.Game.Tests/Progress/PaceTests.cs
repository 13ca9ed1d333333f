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
    /// <summary>The prices of the living room's corner, of the dearest (the bronze trophy's claim covers any one) and of all four.</summary>
    private const int LivingPrice = rooms.LivingKitchen.kitchen.LivingPrice, DearestPrice = rooms.BathRoom.BathRoomUi.UnlockPrice, AllPrices = 235;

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
    public void A_scripted_child_opens_a_first_corner_in_about_five_minutes_and_all_four_in_about_half_an_hour()
    {
        var children = Enumerable.Range(1, 3).Select(seed => Play(seed, 40)).ToList();
        double earnedAt5 = Median(children.Select(c => (double)c.EarnedByMinute[4]));
        double earnedAt40 = Median(children.Select(c => (double)c.EarnedByMinute[39]));
        // Far drifts either way fail: too few hearts and the corners are out of reach, too many and they mean nothing.
        // By five minutes the usual child has claimed the bronze trophy: hearts for any one corner.
        Assert.InRange(earnedAt5, DearestPrice, 6 * LivingPrice);
        Assert.InRange(earnedAt40, AllPrices, 3.5 * AllPrices);
        Assert.All(children, c => Assert.NotEmpty(c.Opened));
        // The first corner in about five minutes: its offer greets a child who has the hearts, or its sign brings it.
        double firstOpen = Median(children.Select(c => c.Opened[0].Seconds / Minute));
        Assert.InRange(firstOpen, 0.5, 8);
        // All four in about half an hour: most children have all four within forty minutes and none fewer than three,
        // but none has them all in the first ten, and the usual child not in the first twelve.
        Assert.All(children, c => Assert.True(c.Opened.Count(o => o.Seconds <= 40 * Minute) >= 3, "fewer than three corners opened in forty minutes"));
        Assert.True(children.Count(c => c.Opened.Count == PaceChild.Corners.Length) >= 2, "fewer than two of the three children opened all four corners in forty minutes");
        var allFour = children.Where(c => c.Opened.Count == PaceChild.Corners.Length).Select(c => c.Opened[^1].Seconds / Minute).ToList();
        Assert.All(allFour, m => Assert.True(m >= 10, $"all four corners opened in {m:F1} minutes"));
        if (allFour.Count > 0) Assert.True(Median(allFour) >= 12, $"all four corners opened in a median {Median(allFour):F1} minutes");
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
            + $"all four opened within 40 min by {children.Count(c => c.Opened.Count(o => o.Seconds <= 40 * Minute) == 4)}, within 60 by {children.Count(c => c.Opened.Count == 4)} of {children.Count}, "
            + $"median {Median(children.Select(c => c.Opened.Count == 4 ? c.Opened[^1].Seconds / Minute : 60)):F1} min; "
            + $"median hearts earned at 5 min {Median(children.Select(c => (double)c.EarnedByMinute[4]))}, at 40 min {Median(children.Select(c => (double)c.EarnedByMinute[39]))}");
    }
}
