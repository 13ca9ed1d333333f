/*
 * Turns the "adSim" entries of the settings store into one object of checked values for simulated
 * ads. The static Setting fields hold each key, default and description; Read is the entry point,
 * which first reports unknown keys and then fetches every value. Numbers with a limited range pass
 * through InRange, directly or by way of Positive, and fall back to their default with a warning.
 * The resulting properties are init-only, so a change in the settings shows only after another
 * Read.
 */
using System.Globalization;

namespace KavoHome.Platform.Services;

/// <summary>
/// How the simulated ad networks behave: the "adSim..." keys of the settings file. A value out of its range, or an
/// "adSim" key nobody knows, is answered with one warning line and the default, so a typo never stops the ads.
/// </summary>
public sealed class AdSimulationSettings
{
    public const string Prefix = "adSim";

    public static readonly Setting<int> Seed =
        new("adSimSeed", 1, "Seed of the simulated networks' fill and revenue draws.");
    public static readonly Setting<double> LatencySeconds =
        new("adSimLatencySeconds", 0.4, "Seconds a simulated load or start takes (0 or more).");
    public static readonly Setting<double> FillBanner =
        new("adSimFillBanner", 1, "Share of banner loads that fill, 0 to 1.");
    public static readonly Setting<double> FillInterstitial =
        new("adSimFillInterstitial", 1, "Share of interstitial loads that fill, 0 to 1.");
    public static readonly Setting<double> FillRewarded =
        new("adSimFillRewarded", 1, "Share of rewarded loads that fill, 0 to 1.");
    public static readonly Setting<string> FailingUnits =
        new("adSimFailingUnits", "", "Comma-separated ad-unit ids and SDK keys whose loads always fail.");
    public static readonly Setting<double> InterstitialCloseSeconds =
        new("adSimInterstitialCloseSeconds", 3, "Countdown before an interstitial offers its close button (more than 0).");
    public static readonly Setting<double> RewardedSeconds =
        new("adSimRewardedSeconds", 5, "Length of a rewarded video (more than 0).");

    /// <summary>
    /// Static fields initialise in textual order, so this array must stay below the settings whose
    /// Key it reads; above them it would hit null. A new setting must be added here too, or Read
    /// will report its key as unknown while still using it.
    /// </summary>
    private static readonly string[] KnownKeys =
    {
        Seed.Key, LatencySeconds.Key, FillBanner.Key, FillInterstitial.Key, FillRewarded.Key, FailingUnits.Key,
        InterstitialCloseSeconds.Key, RewardedSeconds.Key,
    };

    /// <summary>
    /// These initialisers give an object built without Read the same defaults. Values set through
    /// init are not range-checked; only Read does that.
    /// </summary>
    public int SeedValue { get; init; } = Seed.Default;
    public double Latency { get; init; } = LatencySeconds.Default;
    public double BannerFill { get; init; } = FillBanner.Default;
    public double InterstitialFill { get; init; } = FillInterstitial.Default;
    public double RewardedFill { get; init; } = FillRewarded.Default;
    public IReadOnlySet<string> Failing { get; init; } = new HashSet<string>(StringComparer.Ordinal);
    public double InterstitialClose { get; init; } = InterstitialCloseSeconds.Default;
    public double RewardedLength { get; init; } = RewardedSeconds.Default;

    /// <summary>
    /// A null kind, like any kind not named here, gets the banner share.
    /// </summary>
    public double FillOf(TestAdKind? kind) => kind switch
    {
        TestAdKind.Interstitial => InterstitialFill,
        TestAdKind.Rewarded => RewardedFill,
        _ => BannerFill,
    };

    public static AdSimulationSettings Read(ISettings settings, Log log)
    {
        // The comparison is ordinal, so a key whose prefix differs in case is not reported here.
        var unknown = settings.Keys.Where(key => key.StartsWith(Prefix, StringComparison.Ordinal) && Array.IndexOf(KnownKeys, key) < 0).ToList();
        // One line however many there are: a file of thousands of typos must not flood the log.
        if (unknown.Count == 1)
            log.Warning($"Ad simulation: unknown setting \"{unknown[0]}\" ignored; known ones are {string.Join(", ", KnownKeys)}");
        else if (unknown.Count > 1)
            log.Warning($"Ad simulation: {unknown.Count} unknown settings ignored ({string.Join(", ", unknown.Take(5).Select(k => $"\"{k}\""))}" +
                        $"{(unknown.Count > 5 ? ", ..." : "")}); known ones are {string.Join(", ", KnownKeys)}");

        return new AdSimulationSettings
        {
            SeedValue = settings.Get(Seed),
            Latency = InRange(settings, log, LatencySeconds, 0, MaxSeconds, "0 or more"),
            BannerFill = InRange(settings, log, FillBanner, 0, 1, "between 0 and 1"),
            InterstitialFill = InRange(settings, log, FillInterstitial, 0, 1, "between 0 and 1"),
            RewardedFill = InRange(settings, log, FillRewarded, 0, 1, "between 0 and 1"),
            Failing = ParseList(settings.Get(FailingUnits)),
            InterstitialClose = Positive(settings, log, InterstitialCloseSeconds),
            RewardedLength = Positive(settings, log, RewardedSeconds),
        };
    }

    /// <summary>Comma-separated entries, trimmed, empty ones dropped.</summary>
    public static HashSet<string> ParseList(string text)
    {
        // Ordinal matching makes ids case-sensitive, and the set absorbs duplicates: "a, ,b,a"
        // gives a and b.
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) set.Add(part);
        return set;
    }

    private static double InRange(ISettings settings, Log log, Setting<double> setting, double min, double max, string range)
    {
        double v = settings.Get(setting);
        // Both bounds are inclusive. The finite test rejects NaN and the infinities.
        if (double.IsFinite(v) && v >= min && v <= max) return v;
        // Names the upper limit when that is what was broken: a latency of 500 is reported as "at
        // most 300", while -1 keeps "0 or more". Fill shares have a maximum of 1, so they keep
        // their own wording.
        if (v > max && max == MaxSeconds) range = string.Create(CultureInfo.InvariantCulture, $"at most {max}");
        log.Warning(string.Create(CultureInfo.InvariantCulture, $"Ad simulation: \"{setting.Key}\" must be {range} but is {v}; using {setting.Default}"));
        return setting.Default;
    }

    /// <summary>No simulated wait is longer: an ad that cannot be closed for a day is not a test of anything.</summary>
    public const double MaxSeconds = 300;

    /// <summary>
    /// double.Epsilon is the smallest positive double, so the inclusive lower bound rejects exactly
    /// zero and below.
    /// </summary>
    private static double Positive(ISettings settings, Log log, Setting<double> setting) =>
        InRange(settings, log, setting, double.Epsilon, MaxSeconds, "more than 0");
}
