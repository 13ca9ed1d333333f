using System.Globalization;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.analytics;

/// <summary>
/// Answers, for a numbered ad scenario, whether the device is one of <see cref="DeviceNames"/> and/or runs Android
/// API level 26 or 27. Stands ready for scene bindings; nothing in the game asks it yet.
/// </summary>
public sealed class APICheck : Component
{
    /// <summary>What an unreadable system description counts as: a level none of the scenarios match.</summary>
    public const int UnknownLevel = 29;

    public List<string> DeviceNames = new();
    public static bool IsChinaMobile { get => IsChinaMobilePerLaunch.Value; set => IsChinaMobilePerLaunch.Value = value; }
    private static readonly PerLaunch<bool> IsChinaMobilePerLaunch = new(false);
    public static APICheck? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<APICheck?> instancePerLaunch = new(null);

    protected override void Awake() => instance = this;

    public bool CheckChinaMobile(int AdsScnario)
    {
        string model = (Engine.Services.Device.ModelName ?? "").ToLowerInvariant();
        bool listed = DeviceNames.Any(n => model.Contains((n ?? "").ToLowerInvariant(), StringComparison.Ordinal));
        _ = Engine.Services.RemoteConfig.GetBool("ExcludeAll", false); // read as the makers' configuration does; no effect
        int level = GetSDKLevel();
        IsChinaMobile = AdsScnario switch
        {
            1 or 8 => level == 27 && listed,
            2 or 3 or 6 or 7 => level == 27,
            4 or 5 => listed,
            10 or 12 => (level == 27 || level == 26) && listed,
            11 => level == 27 || level == 26,
            _ => false,
        };
        return IsChinaMobile;
    }

    /// <summary>The API level: the three characters after the first "-" of the system description.</summary>
    public int GetSDKLevel()
    {
        string os = Engine.Services.Device.OperatingSystem ?? "";
        int dash = os.IndexOf('-');
        string? failure = dash < 0 ? "no \"-\" in \"" + os + "\""
            : dash + 4 > os.Length ? "too short after \"-\" in \"" + os + "\""
            : null;
        if (failure == null)
        {
            if (int.TryParse(os.AsSpan(dash + 1, 3), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int level))
                return level;
            failure = "\"" + os.Substring(dash + 1, 3) + "\" is not a number";
        }
        Log.Info("Could not find SDK Level with error : " + failure);
        return UnknownLevel;
    }
}
