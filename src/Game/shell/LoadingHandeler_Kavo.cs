using System.Collections;
using KavoHome.Game.ads;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

public enum SceneUnlocking
{
    FromSceneString = 0,
    FromSceneIndex = 1,
}

/// <summary>
/// A preloader: loads its target in the background with activation held, fills a bar in at least 100 steps of
/// 0.022 s, offers tap-to-continue 3 s after the bar is full and continues by itself 10 s later.
/// </summary>
public sealed class LoadingHandeler_Kavo : Component
{
    public const float StepSeconds = 0.022f;
    public const float ReadyDelaySeconds = 3f;
    public const float AutoContinueSeconds = 10f;

    public bool IsForCrossPromotion;
    public SceneUnlocking sceneUnloking = SceneUnlocking.FromSceneIndex;
    public int sceneIndex;
    public string sceneName = "";
    public Image? slider;
    public Text? sliderText;
    /// <summary>Shown while loading.</summary>
    public GameObject? loadingIndicator;
    /// <summary>Shown when ready.</summary>
    public GameObject? tapToContinue;
    [NonSerialized] public Button? loadingButton;
    [NonSerialized] public SceneLoadOperation? sceneToLoad;
    [NonSerialized] public float progress;
    [NonSerialized] private bool _continuing;

    protected override void Start()
    {
        AssignAdIds_Kavo.instance?.HideBanner();
        if (!IsForCrossPromotion)
        {
            if (slider != null) slider.FillAmount = 0;
            progress = 0;
            loadingButton = GetComponent<Button>();
            if (loadingButton != null) loadingButton.Interactable = false;
        }
        StartSequence(PreLoadScene());
    }

    private IEnumerator PreLoadScene()
    {
        if (IsForCrossPromotion) yield break;
        sceneToLoad = sceneUnloking == SceneUnlocking.FromSceneIndex
            ? Engine.Scenes.LoadSceneAsync(sceneIndex)
            : Engine.Scenes.LoadSceneAsync(sceneName);
        sceneToLoad.AllowSceneActivation = false;

        var step = new WaitForSecondsRealtime(StepSeconds);
        while (slider != null && slider.FillAmount < 1f)
        {
            // The load reports at most 0.9 while held, so one step adds at most 0.01.
            progress = sceneToLoad.Progress / 90f;
            slider.FillAmount += progress;
            if (sliderText != null) sliderText.Value = (int)(slider.FillAmount * 100) + "%";
            yield return step;
        }

        yield return new WaitForSecondsRealtime(ReadyDelaySeconds);
        if (loadingButton != null) loadingButton.Interactable = true;
        loadingIndicator?.SetActive(false);
        tapToContinue?.SetActive(true);

        yield return new WaitForSecondsRealtime(AutoContinueSeconds);
        CallToNextScene();
    }

    /// <summary>Tap to continue.</summary>
    public void LoadNextScene() => Continue();

    /// <summary>The preloader's own time-out.</summary>
    public void CallToNextScene() => Continue();

    private void Continue()
    {
        var ads = AssignAdIds_Kavo.instance;
        if (ads != null && ads.showBanner == ShowBannerEnum.showBanner) ads.ShowBanner();
        // A tap and the time-out in the same visit must not run the hand-over twice.
        if (_continuing) return;
        _continuing = true;
        StartSequence(DeleteExtraAsset());
    }

    private IEnumerator DeleteExtraAsset()
    {
        if (sceneUnloking == SceneUnlocking.FromSceneIndex) Engine.Scenes.UnloadSceneAsync(sceneIndex);
        else Engine.Scenes.UnloadSceneAsync(sceneName);
        Engine.CollectGarbage();
        // Nothing was started (a cross-promotion preloader): there is nothing to activate.
        if (sceneToLoad != null) sceneToLoad.AllowSceneActivation = true;
        yield return Engine.Scenes.UnloadUnusedAssets();
    }
}
