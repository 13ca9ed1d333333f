/*
 * MyStart turns the device's available memory into whole megabytes, and CheckRamStatus sorts that
 * into three bands and leaves the result in per-launch flags. A failed reading leaves the flags as
 * they were, which at first is ads on and onlyAdmob false.
 */
using System.Globalization;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.analytics;

/// <summary>The memory the device has available, turned into whether ads start and whether MAX starts.</summary>
public static class raminfo
{
    public const int BothNetworksMb = 800;
    public const int AdMobOnlyMb = 350;

    public static bool onlyAdmob { get => onlyAdmobPerLaunch.Value; set => onlyAdmobPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> onlyAdmobPerLaunch = new(false);
    public static bool ADs_Init { get => ADs_InitPerLaunch.Value; set => ADs_InitPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> ADs_InitPerLaunch = new(true);
    public static string? InfoRam { get => InfoRamPerLaunch.Value; set => InfoRamPerLaunch.Value = value; }
    private static readonly PerLaunch<string?> InfoRamPerLaunch = new(null);

    public static void MyStart(Engine engine)
    {
        var device = engine.Services.Device;
        long kb = device.HasMemoryInfo ? device.AvailableMemoryKb : -1;
        if (kb < 0)
        {
            engine.Log.Info("Could not get Memory Info");
            return;
        }
        // Integer division drops the remainder, so 819199 KB gives 799 MB and lands just under
        // BothNetworksMb.
        long mb = kb / 1024;
        InfoRam = mb.ToString(CultureInfo.InvariantCulture);
        // Capped before the cast, because a larger long would wrap to a wrong int.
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
            // onlyAdmob keeps its earlier value here, so read it only together with ADs_Init.
            ADs_Init = false;
        }
    }
}
