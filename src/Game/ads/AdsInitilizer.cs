namespace KavoHome.Game.ads;

/// <summary>Starts the ad networks once consent is given; the network start itself comes with the adapters.</summary>
public sealed class AdsInitilizer : KavoHome.Platform.Component
{
    /// <summary>True: requests are personalised. Set by the privacy panel at its creation.</summary>
    public static bool PersonlizedAds;

    internal static void ResetForNewLaunch() => PersonlizedAds = false;
}
