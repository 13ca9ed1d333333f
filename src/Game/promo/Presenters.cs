using System.Collections;
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.promo;

/// <summary>
/// A more-games tile that shows its built-in pictures one per second of real time and opens the more-games
/// link when tapped. The pictures are art sprites, shown in an image.
/// </summary>
public sealed class MoreGamesForCrossPromo_Kavo : Component
{
    public List<Sprite> moreImages = new();
    public Image? rawImage;

    protected override void OnEnable()
    {
        if (moreImages.Count > 0)
        {
            Show(0);
            StartSequence(ShowCross());
        }
        else
        {
            Log.Error("More images has no texture in MoreGamesForCrossPromo_Kavo");
            Transform.Parent?.GameObject.SetActive(false);
        }
    }

    public IEnumerator ShowCross()
    {
        int index = 0;
        Show(index);
        var second = new WaitForSecondsRealtime(1f);
        while (GameObject.ActiveInHierarchy)
        {
            yield return second;
            index = (index + 1) % moreImages.Count;
            Show(index);
        }
    }

    protected override void OnDisable() => Transform.Parent?.GameObject.SetActive(false);

    public void MoreGames() => PromoLinks.Open(Engine, AssignAdIds_Kavo.instance?.moreGames ?? "");

    private void Show(int index)
    {
        if (rawImage != null) rawImage.Sprite = moreImages[index];
    }
}

/// <summary>A promotion that other parts (the ad test panel, the more-games button) show and hide.</summary>
public sealed class ShowCrossPromotion_Kavo : Component
{
    public GameObject? promo;
    public static ShowCrossPromotion_Kavo? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<ShowCrossPromotion_Kavo?> instancePerLaunch = new(null);

    protected override void Awake()
    {
        instance = this;
        promo?.SetActive(false);
    }

    public void ShowCrossPromo() => promo?.SetActive(true);
    public void HideCrossPromo() => promo?.SetActive(false);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

}

/// <summary>The loading screen's native-ad holder: it hides itself when its scene starts.</summary>
public sealed class LoadScreenWithNativeAd_Kavo : Component
{
    protected override void Start() => GameObject.SetActive(false);
}
