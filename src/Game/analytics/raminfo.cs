/*
 * Turns the device's available memory into two static flags: MyStart converts kilobytes to
 * megabytes and CheckRamStatus compares them with the two thresholds. The flags hold until the
 * next check or ResetForNewLaunch.
 */
using System.Globalization;
using KavoHome.Platform;

namespace KavoHome.Game.analytics;

/// <summary>The memory the device has available, turned into whether ads start and whether MAX starts.</summary>
public static class raminfo
{
    public const int BothNetworksMb = 800;
    public const int AdMobOnlyMb = 350;

    public static bool onlyAdmob;
    public static bool ADs_Init = true;
    public static string? InfoRam;

    public static void MyStart(Engine engine)
    {
        var device = engine.Services.Device;
        long kb = device.HasMemoryInfo ? device.AvailableMemoryKb : -1;
        // Missing memory information arrives here as -1 and leaves the flags and InfoRam as they
        // were.
        if (kb < 0)
        {
            engine.Log.Info("Could not get Memory Info");
            return;
        }
        // Integer division rounds down: 819,199 KB gives 799 MB, one short of BothNetworksMb, so
        // onlyAdmob becomes true.
        long mb = kb / 1024;
        InfoRam = mb.ToString(CultureInfo.InvariantCulture);
        CheckRamStatus((int)Math.Min(long.Parse(InfoRam, CultureInfo.InvariantCulture), int.MaxValue));
    }

    public static void CheckRamStatus(int num)
    {
        if (num >= BothNetworksMb)
        {
            ADs_Init = true;
            onlyAdmob = false;
        }
        else if (num >= AdMobOnlyMb)
        {
            ADs_Init = true;
            onlyAdmob = true;
        }
        else
        {
            // onlyAdmob keeps its earlier value here, so it means something only while ADs_Init is
            // true.
            ADs_Init = false;
        }
    }

    internal static void ResetForNewLaunch()
    {
        onlyAdmob = false;
        ADs_Init = true;
        InfoRam = null;
    }
}
