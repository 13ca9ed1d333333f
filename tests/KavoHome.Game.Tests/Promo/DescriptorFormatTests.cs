/*
 * Checks how descriptor JSON becomes a record and how the promo cache names its files. Read gives
 * each parse its own log with a memory sink and returns the record, the error and the captured
 * lines together, so a test can check the result and what was reported about it. Failure has two
 * levels here: text of the wrong shape gives no record and an error, while a single bad entry is
 * dropped with a warning and the rest survive.
 */
using KavoHome.Game.promo;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Promo;

public class DescriptorFormatTests
{
    /// <summary>
    /// The skip id names the app to leave out of the list; null leaves nothing out on that ground.
    /// </summary>
    private static (CrossPromoDescriptor? Record, string? Error, MemoryLogSink Log) Read(string json, string? skip = null)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var record = DescriptorFormat.Parse<CrossPromoDescriptor>(json, skip, log, "Test: ", out var error);
        return (record, error, sink);
    }

    [Theory]
    [InlineData("{\"Version\":7}", 7)]
    [InlineData("{\"Version\":\"12\"}", 12)]     // a numeric string counts
    [InlineData("{\"Version\":\"new\"}", 0)]
    [InlineData("{\"Version\":3.5}", 0)]         // not an integer
    [InlineData("{\"Version\":99999999999}", 0)] // past int32
    [InlineData("{}", 0)]
    public void The_version_reads_as_an_integer_or_0(string json, int version)
    {
        var (record, _, _) = Read(json);
        // A version that cannot be used does not fail the parse: the record is still there with 0,
        // and a missing list reads as an empty one, not null.
        Assert.Equal(version, record!.Version);
        Assert.Equal(0, record.AppsCount);
        Assert.Empty(record.Items);
    }

    [Theory]
    [InlineData("{\"Version\":1,\"AppsList-Android\":[{\"Id\":\"a\"}")] // truncated
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2]")]                                              // not an object
    [InlineData("{\"AppsList-Android\":{\"Id\":\"a\"}}")]              // the list is not a list
    [InlineData("{\"AppsList-Android\":[\"a\"]}")]                      // an entry is not an object
    public void Text_that_is_not_a_descriptor_gives_no_record_and_says_why(string json)
    {
        var (record, error, _) = Read(json);
        Assert.Null(record);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Entries_keep_document_order_the_iOS_list_is_not_read_and_the_count_is_taken_before_dropping()
    {
        var json = """
            {"Version":2,
             "AppsList-iOS":[{"AppTitle":"Phone","Id":"ios.app"}],
             "AppsList-Android":[
               {"AppTitle":"First","IconUrl":"https://cdn.example/1.png","Id":"com.a.one","Extra":5},
               {"AppTitle":"Me","IconUrl":"https://cdn.example/me.png","Id":"com.kavohome.game"},
               {"AppTitle":"No icon","Id":"com.a.two"},
               {"AppTitle":"Sneaky","IconUrl":"file:///etc/passwd","Id":"com.a.three"},
               {"AppTitle":"Script","IconUrl":"javascript:alert(1)","Id":"com.a.four"},
               {"AppTitle":"No id","IconUrl":"https://cdn.example/5.png"},
               {"AppTitle":7,"IconUrl":"http://cdn.example/6.png","Id":"com.a.six"}
             ]}
            """;
        // Of the seven Android entries, Me goes by the skip id, Sneaky and Script by the scheme of
        // their icon address and No id by its missing id, which leaves 7 - 4 = 3.
        var (record, _, log) = Read(json, skip: "com.kavohome.game");
        Assert.Equal(7, record!.AppsCount);
        Assert.Equal(new[] { "com.a.one", "com.a.two", "com.a.six" }, record.Items.Select(i => i.Id));
        Assert.Equal("First", record.Items[0].AppTitle);
        Assert.Null(record.Items[1].IconUrl);   // kept: its icon just counts as failed later
        Assert.Null(record.Items[2].AppTitle);  // a title that is not text reads as absent
        Assert.Equal(3, record.UsableCount);
        // One warning for each entry that could not be offered safely; the app itself is left out silently.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning));
        // The number in a warning is the zero-based position in the Android list before anything
        // is dropped, so Sneaky, the fourth entry, is reported as 3.
        Assert.True(log.Contains("Test: skipped entry 3 (Sneaky [com.a.three]): its icon address is not an http(s) link"));
        Assert.True(log.Contains("Test: skipped entry 4 (Script [com.a.four])"));
        Assert.True(log.Contains("Test: skipped entry 5 (No id []): it has no package id"));
    }

    [Fact]
    public void Without_skipping_the_app_itself_stays_in_the_list()
    {
        // No skip id is passed, and the missing Version does not stop the entry from being read.
        var (record, _, _) = Read("""{"AppsList-Android":[{"Id":"com.kavohome.game","IconUrl":"https://x.example/i.png"}]}""");
        Assert.Equal("com.kavohome.game", Assert.Single(record!.Items).Id);
    }

    [Fact]
    public void Cache_file_names_hold_only_the_family_name_and_the_position()
    {
        // Positions go in without padding, as 0 and 12 show, and the extension belongs to the
        // family: png for most, jpg for static ads and mp4 for animated ones. Nothing from a
        // descriptor, such as an id or title, reaches the path.
        const string folder = "/data";
        Assert.Equal("/data/Ostrell_MoreApps.json", PromoCache.Utils.GetSettingsFilePath(folder));
        Assert.Equal("/data/MoreAppIcon_0.png", PromoCache.Utils.GetImagePath(0, folder));
        Assert.Equal("/data/NativeAds_12.png", PromoCache.NativeAdsUtils.GetImagePath(12, folder));
        Assert.Equal("/data/Ostrell_SelfCrossPromo.json", PromoCache.SelfCrossPromoUtils.GetSettingsFilePath(folder));
        Assert.Equal("/data/SelfCrossPromo_3.png", PromoCache.SelfCrossPromoUtils.GetImagePath(3, folder));
        Assert.Equal("/data/Ostrell_GifData.json", PromoCache.GifCrossPromotionUtils_Kavo.GetSettingsFilePath(folder));
        Assert.Equal("/data/StaticAds_10.jpg", PromoCache.GifCrossPromotionUtils_Kavo.GetImagePath(10, folder));
        Assert.Equal("/data/NativeGifAds_2.mp4", PromoCache.GifCrossPromotionUtils_Kavo.GetGifImagePath(2, folder));
    }

    [Fact]
    public void A_descriptor_of_thousands_keeps_a_bounded_number_of_entries_with_few_lines()
    {
        // Even positions are usable and odd ones have an ftp icon address, so 2,500 of the 5,000
        // entries would have to be dropped.
        var entries = Enumerable.Range(0, 5000).Select(i => i % 2 == 0
            ? $"{{\"AppTitle\":\"A{i}\",\"IconUrl\":\"https://cdn.example/{i}.png\",\"Id\":\"com.a{i}\"}}"
            : $"{{\"AppTitle\":\"B{i}\",\"IconUrl\":\"ftp://cdn.example/{i}.png\",\"Id\":\"com.b{i}\"}}");
        var (record, error, log) = Read($"{{\"Version\":3,\"AppsList-Android\":[{string.Join(",", entries)}]}}");
        Assert.Null(error);
        Assert.Equal(5000, record!.AppsCount);
        // The cap applies to the kept entries only; AppsCount above still reports all 5,000.
        Assert.Equal(DescriptorFormat.MaxItems, record.Items.Count);
        Assert.Equal("com.a0", record.Items[0].Id);
        // One warning for each ftp entry could fill the log with up to 2,500 lines, so the parser
        // has to limit its reports as well as its list.
        Assert.True(log.Lines.Count <= 10, $"{log.Lines.Count} lines");
    }
}
