using KavoHome.Game.ads;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>Loads the menu (build index 1).</summary>
public sealed class LoadScene : Component
{
    public void LoadMe() => Engine.Scenes.LoadScene(GameScenes.MenuIndex);
}

/// <summary>Loads the build index set on its button.</summary>
public sealed class taptochangescene : Component
{
    /// <summary>The argument the scene gives the button.</summary>
    public int index;

    public void Ontaptochangescene(int index) => Engine.Scenes.LoadScene(index);

    /// <summary>The button's click: the index set on this component.</summary>
    public void Ontaptochangescene() => Ontaptochangescene(index);
}

public sealed class newlvl : Component
{
    public void MovetoLivingRoom()
    {
        ads_sequence.Pace(Engine);
        Engine.Scenes.LoadScene(GameScenes.LivingKitchen);
    }
}

public sealed class reloadscene : Component
{
    public void reload() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
}

/// <summary>Turns the engine log on or off when its scene starts.</summary>
public sealed class DisableLogs : Component
{
    public bool ShowLogs = true;

    protected override void Start() => Engine.Log.Enabled = ShowLogs;
}

/// <summary>Holds the background sound across scene loads; a second copy removes itself.</summary>
public sealed class BgSoundController : Component
{
    private static BgSoundController? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<BgSoundController?> instancePerLaunch = new(null);

    public static BgSoundController? Instance => instance;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        Engine.Scenes.DontDestroyOnLoad(GameObject);
    }
}
