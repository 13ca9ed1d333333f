using System.Collections;
using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>
/// Every 10 s: without a network the game is covered by <see cref="Popup"/>, paused and silent; with one it goes on.
/// Off when the remote "Internet" is not "true". The switch is read again at every look: remote values arrive
/// after the first scene starts, so read only once it could never take effect in the launch that fetched it.
/// </summary>
public sealed class NoInternetPopup : Component
{
    public const float CheckSeconds = 10f;

    public GameObject? Popup;

    protected override void Start() => StartSequence(Watch());

    private IEnumerator Watch()
    {
        var wait = new WaitForSecondsRealtime(CheckSeconds);
        while (IsOn())
        {
            yield return wait;
            if (!IsOn()) break;
            // A family that chose to play without internet is never stopped for it.
            if (Engine.Services.Network.IsReachable || popups.FamilyChoices.PlaysOffline(Engine)) LetGo();
            else Cover();
        }
    }

    private bool IsOn() => Engine.Services.RemoteConfig.GetString("Internet", "true") == "true";

    public void Retry()
    {
        if (Engine.Services.Network.IsReachable) LetGo();
    }

    private void Cover()
    {
        Popup?.SetActive(true);
        Engine.Time.TimeScale = 0;
        Engine.Audio.ListenerVolume = 0;
    }

    private void LetGo()
    {
        Popup?.SetActive(false);
        Engine.Time.TimeScale = 1;
        Engine.Audio.ListenerVolume = 1;
    }
}
