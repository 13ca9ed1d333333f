/*
 * Checks that numeric settings stay within their declared ranges whatever number the settings file
 * holds. The first test finds the settings by reflection, feeds each one a list of raw JSON
 * numbers, and compares both the value read and the number of log lines. The second starts the
 * whole platform with odd values and sees that an offline request still ends in a network error.
 * Two helpers turn int, long and double settings into doubles so that one loop can treat them
 * alike.
 */
using System.Globalization;
using System.Reflection;
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

public sealed class SettingRangeTests
{
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();
    public SettingRangeTests() => _log.AddSink(_lines);

    /// <summary>Every numeric setting the platform declares, found by reflection so a new one cannot slip by without a range.</summary>
    private static IEnumerable<object> NumericSettings() =>
        typeof(KnownSettings).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => f.GetValue(null)!)
            .Where(s => s is Setting<int> or Setting<long> or Setting<double>);

    /// <summary>
    /// Throws when a setting has no range, so the test asserts that there is one before calling
    /// this.
    /// </summary>
    private static (string Key, double Default, double Min, double Max) Describe(object setting) => setting switch
    {
        Setting<int> s => (s.Key, s.Default, s.Range!.Value.Min, s.Range.Value.Max),
        Setting<long> s => (s.Key, s.Default, s.Range!.Value.Min, s.Range.Value.Max),
        Setting<double> s => (s.Key, s.Default, s.Range!.Value.Min, s.Range.Value.Max),
        _ => throw new ArgumentException(setting.ToString()),
    };

    private static double Read(ISettings settings, object setting) => setting switch
    {
        Setting<int> s => settings.Get(s),
        Setting<long> s => settings.Get(s),
        Setting<double> s => settings.Get(s),
        _ => throw new ArgumentException(setting.ToString()),
    };

    [Fact]
    public void Every_numeric_setting_has_a_range_and_a_value_outside_it_reads_as_the_nearest_bound_with_one_line()
    {
        var settings = NumericSettings().ToList();
        // Without this, a search that found nothing would leave the loop empty and the test would
        // pass having checked nothing.
        Assert.True(settings.Count >= 5);
        foreach (var setting in settings)
        {
            Assert.True(setting switch
            {
                Setting<int> s => s.Range != null,
                Setting<long> s => s.Range != null,
                Setting<double> s => s.Range != null,
                _ => false,
            }, $"{setting} has no range");
            var (key, dflt, min, max) = Describe(setting);
            Assert.InRange(dflt, min, max);
            // raw JSON number -> what the setting must read as
            var cases = new (string Json, double Expected)[]
            {
                (Json(dflt), dflt),
                (Json(min), min),
                (Json(max), max),
                ("1e7", Math.Min(1e7, max)),
                ("1e308", max),
                ("1e400", max),
                ("-1e308", min),
                ("1e-7", Math.Clamp(1e-7, min, max)),
                ("0", Math.Clamp(0, min, max)),
                ("-5", Math.Clamp(-5, min, max)),
                (Json(max * 2 + 1), max),
            };
            // The numbers are kept as text because some cannot be held as a double: 1e400 is
            // beyond its largest value, yet must still read as the upper bound.
            foreach (var (json, expected) in cases)
            {
                _lines.Clear();
                // New settings for each case, so a warning already given for one value cannot
                // silence the next.
                var s = JsonSettings.FromJson($$"""{ "{{key}}": {{json}} }""", _log);
                double got = Read(s, setting);
                // a whole-number setting rounds a fraction to the nearest whole number
                bool isWhole = setting is not Setting<double>;
                // For a whole-number setting with a minimum of 0, 1e-7 rounds to 0. The second
                // clamp keeps the rounded value within the bounds.
                double want = isWhole ? Math.Clamp(Math.Round(expected, MidpointRounding.AwayFromZero), min, max) : expected;
                Assert.True(want == got, $"{key} = {json}: read {got}, expected {want}");
                Read(s, setting); // a second read says nothing more
                // A line is due when the text is not a finite double, lies outside the bounds, or
                // has a fraction in a whole-number setting. So 1e-7 read as 0 by a whole-number
                // setting still counts, while a value exactly on a bound does not.
                bool outside = !double.TryParse(json, CultureInfo.InvariantCulture, out var v) || v < min || v > max || double.IsInfinity(v)
                               || (isWhole && v != Math.Floor(v));
                Assert.True(_lines.Lines.Count == (outside ? 1 : 0), $"{key} = {json}: {string.Join(" | ", _lines.Lines.Select(l => l.Text))}");
                if (outside) Assert.Contains($"\"{key}\"", _lines.Lines[0].Text);
            }
        }
    }

    /// <summary>
    /// "R" gives text that parses back to the same double, and the invariant culture keeps a
    /// decimal comma out of the JSON.
    /// </summary>
    private static string Json(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("1e7")]
    [InlineData("1e308")]
    [InlineData("1e-7")]
    [InlineData("-3")]
    public void Odd_http_time_outs_start_the_services_offline(string value)
    {
        using var dir = new TempFolder();
        var settingsFile = dir.File("settings.json");
        // The other two settings are odd as well, so the services must start with several bad
        // values at once. Just the line for the time-out is counted below.
        File.WriteAllText(settingsFile, $$"""{ "httpTimeoutSeconds": {{value}}, "httpMaxBytes": 1e300, "pingTimeoutMs": -1 }""");
        using var services = PlatformServices.CreateDesktop(new DesktopServiceOptions
        {
            DataFolder = dir.Path, CacheFolder = dir.File("cache"), Offline = true, SettingsFile = settingsFile, Log = _log,
            Launcher = new RecordingLauncher(), FetchRemoteConfigAtStart = false,
        });
        var request = services.Http.GetText("https://example.com/x");
        // No real time passes here: the offline request has to be finished within three pumps.
        for (int i = 0; i < 3; i++) services.Pump();
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        // Start-up and the request together may mention the time-out once, however often it is
        // read.
        Assert.Equal(1, _lines.Count("\"httpTimeoutSeconds\""));
    }
}
