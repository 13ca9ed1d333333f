using System.Collections;
using KavoHome.Game.ads;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.shell;

/// <summary>The splash: waits for consent, fills its bar for 4 s, then opens the menu.</summary>
public sealed class splash : Component
{
    public const float FillSeconds = 4f;

    public GameObject? loading;
    public GameObject? title;
    public GameObject? fill;
    [NonSerialized] private bool _started;

    protected override void Start()
    {
        if (GameKeys.IsSet(Engine.Services.Prefs.GetInt(GameKeys.PrivacyPolicy, 0))) RunOnce();
    }

    protected override void Update() => AssignAdIds_Kavo.instance?.HideBanner();

    /// <summary>The privacy panel's accept event.</summary>
    public void policyAccepted() => RunOnce();

    // The panel also fires its accept event at creation when consent is already stored, while Start checks the
    // same key: the splash sequence still runs once per launch.
    private void RunOnce()
    {
        if (_started) return;
        _started = true;
        StartSequence(strt());
    }

    private IEnumerator strt()
    {
        loading?.SetActive(true);
        title?.SetActive(true);
        if (fill != null) fill.Transform.ScaleTo(new System.Numerics.Vector3(1f, 0, 0), FillSeconds, Axes.X).SetEase(Ease.Linear);
        yield return new WaitForSeconds(FillSeconds);
        Engine.Scenes.LoadScene(GameScenes.Menu);
    }
}
