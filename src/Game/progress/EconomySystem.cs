using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>
/// The hearts economy, one for the whole launch. The stored "TotalHearts" is the only truth; this adds changes to
/// it (a payment is a negative change) and keeps a copy of the last total it wrote.
/// </summary>
public sealed class EconomySystem : Component
{
    public int TotalHearts;

    private static EconomySystem? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<EconomySystem?> instancePerLaunch = new(null);
    public static EconomySystem? Instance => instance;

    protected override void Start()
    {
        instance = this;
        TotalHearts = 0;
        Engine.Scenes.DontDestroyOnLoad(GameObject);
    }

    public void UpdateHearts(int hearts)
    {
        TotalHearts = Add(Engine, hearts);
    }

    /// <summary>
    /// Adds to the stored total through the launch's economy, or straight to the store when none has started
    /// (a room opened before the persistent objects ran), so a payment or reward is never lost.
    /// </summary>
    public static void Change(Engine engine, int hearts)
    {
        if (instance is { IsDestroyed: false } economy && economy.Engine == engine) economy.UpdateHearts(hearts);
        else
        {
            engine.Log.Warning($"EconomySystem has not started; {hearts} hearts go straight to \"{GameKeys.TotalHearts}\"");
            Add(engine, hearts);
        }
    }

    public static int Stored(Engine engine) => engine.Services.Prefs.GetInt(GameKeys.TotalHearts, 0);

    private static int Add(Engine engine, int hearts)
    {
        int total = Stored(engine) + hearts;
        engine.Services.Prefs.SetInt(GameKeys.TotalHearts, total);
        return total;
    }
}
