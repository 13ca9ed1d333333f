using System.Globalization;
using System.Text.RegularExpressions;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using SkiaSharp;
using Xunit.Abstractions;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// From the street to the baby room and back, twice, at 1280x720: each room lets go of the pictures of the
/// one before, so memory stays flat instead of growing with every room seen.
/// </summary>
public sealed class MemoryWindowTests(ITestOutputHelper output) : GameWindowTest(output)
{
    [WindowFact]
    public void Walking_every_room_twice_keeps_memory_flat()
    {
        var walk = new System.Text.StringBuilder(ToTheStreet);
        double t = 17.5;
        for (int round = 0; round < 2; round++)
            foreach (var x in new[] { 1790, 130 })
                for (int i = 0; i < 4; i++, t += 2.4) walk.Append(CultureInfo.InvariantCulture, $"{t:0.0} tap {x},1020\n");
        var r = Run(t + 2.3, P("last.png"), walk.ToString());

        var rooms = Regex.Matches(r.Stdout, @"memory in (.+?): working set (\d+) MB, managed \d+ MB \(\d+ MB committed\), \d+ sprite textures \((\d+) MB\)")
            .Select(m => (Scene: m.Groups[1].Value, WorkingSet: int.Parse(m.Groups[2].Value), Textures: int.Parse(m.Groups[3].Value)))
            .Where(m => m.Scene is not ("splash" or "menu")).ToArray();
        Assert.Equal(17, rooms.Length);
        Assert.Equal(new[] { "OutDoor", "LivingKitchen", "MomDadRoom", "BathRoom", "Baby Room" }, rooms.Take(5).Select(m => m.Scene));
        int firstTextures = rooms.Take(5).Max(m => m.Textures), firstWorkingSet = rooms.Take(5).Max(m => m.WorkingSet);
        // Pictures are drawn on workers, so what a room holds at the moment of its line varies from visit to visit on a
        // busy machine (106-120 pictures, 19-27 MB, in the living room of one loaded run); a leak shows in every visit.
        foreach (var visits in rooms.Skip(5).GroupBy(m => m.Scene))
        {
            int least = visits.Min(m => m.Textures);
            Assert.True(least <= firstTextures + 4, $"{visits.Key} holds at least {least} MB of pictures on every later visit, the first walk at most {firstTextures} MB");
        }
        foreach (var room in rooms)
        {
            // Flat room after room, and within the game's budget of 250 MB: every room measures 213-225 MB here
            // (Debug, alone; Release the same), up to ~14 MB more in a loaded parallel run.
            Assert.True(room.WorkingSet <= firstWorkingSet + 12 && room.WorkingSet <= 250,
                $"{room.Scene}: working set {room.WorkingSet} MB, the first walk at most {firstWorkingSet} MB");
        }
        Assert.Contains("pictures the loaded scenes no longer hold", r.Stdout);
    }
}
