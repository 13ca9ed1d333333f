using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>The ad pacing counter on "ad_sequence": every second room move asks for an interstitial.</summary>
public sealed class ads_sequence : Component
{
    public const string ObjectName = "ad_sequence";

    public int ads_counter;

    protected override void Start() => AssignAdIds_Kavo.instance?.ShowBanner();

    public void checking_counter()
    {
        ads_counter += 1;
        Log.Info("ads counter ka number hai " + ads_counter);
        switch (ads_counter)
        {
            case 2: Log.Info("static ad 1oosri bar " + ads_counter); Request(); break;
            case 4: Log.Info("static ad 2oosri bar " + ads_counter); Request(); break;
            case 6: Log.Info("video ad chlla " + ads_counter); ads_counter = 0; Request(); break;
        }
    }

    private static void Request() => AssignAdIds_Kavo.instance?.adCaller?.CallingAdsForRoomMove();

    /// <summary>What every room move does first: the counter on the scene object named "ad_sequence".</summary>
    public static void Pace(Engine engine) => engine.Find(ObjectName)?.GetComponent<ads_sequence>()?.checking_counter();
}
