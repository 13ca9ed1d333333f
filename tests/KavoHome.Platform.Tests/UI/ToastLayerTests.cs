/*
 * Checks the toast queue by stepping a headless host with a fixed frame time. Show displays the
 * first message at once and queues later ones; the tests count frames to measure durations and
 * sample Alpha for the fades.
 */
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.UI;

public class ToastLayerTests
{
    [Fact]
    public void Toasts_show_one_at_a_time_in_order_for_their_length_on_real_time()
    {
        var host = new HeadlessHost(new[] { new SceneDefinition("s", _ => { }) }, frameTime: 0.1f);
        var toasts = host.Engine.Toasts;
        host.Engine.Time.TimeScale = 0;                    // paused game: toasts still run
        toasts.Show("Bed +50", ToastLength.Long);
        toasts.Show("Chair +50", ToastLength.Short);
        toasts.Show("Clock +50");
        Assert.Equal("Bed +50", toasts.Current);
        Assert.Equal(2, toasts.QueuedCount);

        var shown = new List<(string? Text, int Frames)>();
        for (int i = 0; i < 100; i++)
        {
            if (shown.Count == 0 || shown[^1].Text != toasts.Current) shown.Add((toasts.Current, 0));
            shown[^1] = (shown[^1].Text, shown[^1].Frames + 1);
            host.Step();
        }
        // At 0.1 s a frame, 35 frames is 3.5 s for Long and 20 is 2 s for Short, also the default.
        // The remaining 25 of 100 frames show nothing.
        Assert.Equal(new (string?, int)[] { ("Bed +50", 35), ("Chair +50", 20), ("Clock +50", 20), (null, 25) }, shown);
    }

    [Fact]
    public void A_toast_fades_in_and_out_and_an_empty_one_is_ignored()
    {
        var host = new HeadlessHost(new[] { new SceneDefinition("s", _ => { }) }, frameTime: 0.05f);
        var toasts = host.Engine.Toasts;
        toasts.Show("  ");
        Assert.Null(toasts.Current);
        Assert.True(host.LogSink.Contains("empty toast"));
        toasts.Show("Hi", ToastLength.Short);
        Assert.Equal(0f, toasts.Alpha);
        host.Step(10);
        Assert.Equal(1f, toasts.Alpha);
        // 10 + 27 frames at 0.05 s is 1.85 s into the 2 s toast, during the fade-out.
        host.Step(27);
        Assert.InRange(toasts.Alpha, 0.01f, 0.99f);
    }
}
