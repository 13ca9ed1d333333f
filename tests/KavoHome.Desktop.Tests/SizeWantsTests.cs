using KavoHome.Desktop.Render;

namespace KavoHome.Desktop.Tests;

public sealed class SizeWantsTests
{
    private const double Settle = 0.15;

    /// <summary>Asks for each size once a drawn frame, 20 draws a second (a slow machine: three updates a draw), until <paramref name="seconds"/>; true when the last ask settled.</summary>
    private static bool[] Ask(SizeWants wants, double seconds, params (int W, int H)[] sizes)
    {
        var settled = new bool[sizes.Length];
        long draw = 0;
        for (double now = 0; now <= seconds + 1e-9; now += 0.05, draw++)
            for (int i = 0; i < sizes.Length; i++) settled[i] = wants.Note(sizes[i].W, sizes[i].H, draw, now, Settle);
        return settled;
    }

    [Fact]
    public void Sizes_asked_for_in_every_drawn_frame_settle_however_slowly_frames_are_drawn()
    {
        var wants = new SizeWants();
        Assert.Equal(new[] { false, false }, Ask(wants, 0.10, (453, 333), (200, 347)));
        Assert.Equal(new[] { true, true }, Ask(new SizeWants(), 0.20, (453, 333), (200, 347)));
    }

    [Fact]
    public void A_size_passed_through_starts_again_after_a_drawn_frame_without_it()
    {
        var wants = new SizeWants();
        Assert.False(wants.Note(100, 50, draw: 1, now: 0.00, Settle));
        Assert.True(wants.Note(100, 50, draw: 2, now: 0.20, Settle));
        // Not asked for in draw 3: a tween passing by the same size later has to hold it for the settle time again.
        Assert.False(wants.Note(100, 50, draw: 4, now: 0.30, Settle));
        Assert.True(wants.Note(100, 50, draw: 5, now: 0.46, Settle));
    }
}
