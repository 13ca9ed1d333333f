using System.Collections;
using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>
/// Every 10 s: without a network the game is covered by <see cref="Popup"/>, paused and silent; with one it goes on.
/// Off when the remote "Internet" is not "true".
/// </summary>
public sealed class NoInternetPopup : Component
{
    public const float CheckSeconds = 10f;

    public GameObject? Popup;

    protected override void Start() => StartSequence(Watch());

    private IEnumerator Watch()
    {
        if (Engine.Services.RemoteConfig.GetString("Internet", "true") != "true") yield break;
        var wait = new WaitForSecondsRealtime(CheckSeconds);
        while (true)
        {
            yield return wait;
            if (Engine.Services.Network.IsReachable) LetGo();
            else Cover();
        }
    }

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
