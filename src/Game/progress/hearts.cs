using System.Globalization;
using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.progress;

/// <summary>
/// A room's hearts: up to three of its heart spots show when the room starts (the picks may repeat), a tap
/// collects one, and the counter always shows the stored total.
/// </summary>
public sealed class hearts : Component
{
    public const int Picks = 3;

    public List<GameObject> locations = new();
    public Text? Total;
    public int TotalHearts;
    public int rand;
    public int i;
    /// <summary>Played when a heart is collected.</summary>
    public AudioSource? collectSound;
    /// <summary>A little burst of sparkles, moved to the heart that was collected.</summary>
    public ParticleEffect? sparkle;

    [NonSerialized] private int _shown = int.MinValue;

    protected override void Start()
    {
        ShowTotal();
        foreach (var heart in locations) heart?.SetActive(false);
        if (locations.Count == 0) return;
        for (i = 0; i < Picks; i++)
        {
            rand = Engine.Random.Next(locations.Count);
            locations[rand]?.SetActive(true);
        }
    }

    // The text is only rebuilt when the stored total differs from what it shows, so a steady frame costs nothing.
    protected override void Update() => ShowTotal();

    public void CollectHeart()
    {
        var heart = Engine.Ui.CurrentSelection;
        if (heart == null || !heart.ActiveSelf) return;
        var prefs = Engine.Services.Prefs;
        TotalHearts = prefs.GetInt(GameKeys.TotalHearts, 0) + 1;
        prefs.SetInt(GameKeys.TotalHearts, TotalHearts);
        ShowTotal();
        Celebrate(heart);
        heart.SetActive(false);
    }

    public void MainMenu() => Engine.Scenes.LoadScene(GameScenes.MenuIndex);

    private void ShowTotal()
    {
        if (Total == null) return;
        int stored = Engine.Services.Prefs.GetInt(GameKeys.TotalHearts, 0);
        if (stored == _shown) return;
        _shown = stored;
        Total.Value = stored.ToString(CultureInfo.InvariantCulture);
    }

    private void Celebrate(GameObject heart)
    {
        collectSound?.Play();
        if (sparkle == null || sparkle.IsDestroyed) return;
        var at = heart.Transform.Position;
        sparkle.Transform.Position = new Vector3(at.X, at.Y, 0);
        sparkle.Stop();
        sparkle.Clear();
        sparkle.Play();
        Total?.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0), 0.4f);
    }
}
