using System.Collections;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>
/// Asks whether the internet really answers, and fast enough: one ICMP ping to the address of the "pingTarget"
/// setting, judged within a budget of game-clock time. One probe at a time; a request while one runs is dropped.
/// </summary>
public sealed class CheckInternetConnectivity_Kavo : Component
{
    /// <summary>A reply slower than this (ms) counts as a slow network.</summary>
    public const int SlowReplyMs = 120;

    public static CheckInternetConnectivity_Kavo? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<CheckInternetConnectivity_Kavo?> instancePerLaunch = new(null);

    public float timeOut = 1f;
    public float tempTime;
    public bool busy;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    // A probe cut short by its object going inactive never calls back; it must not leave every later probe refused.
    protected override void OnDisable()
    {
        busy = false;
        tempTime = 0;
    }

    public void CheckInternetConnection(Action<bool, PingOperation> callback)
    {
        if (busy) return;
        busy = true;
        StartSequence(StartPing(callback));
    }

    private IEnumerator StartPing(Action<bool, PingOperation> callback)
    {
        var step = new WaitForSecondsRealtime(0.05f);
        var ping = Engine.Services.Network.Ping(Engine.Services.Settings.Get(KnownSettings.PingTarget));
        while (!ping.IsDone && tempTime < timeOut)
        {
            tempTime += Engine.Time.FrameDeltaTime;
            yield return step;
        }
        float used = tempTime;
        busy = false;
        tempTime = 0;
        bool verdict = used < timeOut && ping.IsDone && ping.Time < SlowReplyMs;
        callback(verdict, ping);
    }
}
