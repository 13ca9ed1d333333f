using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>A cover over something opened by other means: gone for good once the key named like the cover is set.</summary>
public sealed class unlockGiftBox : Component
{
    protected override void Start() => GameObject.SetActive(!GameKeys.IsSet(Engine.Services.Prefs.GetInt(Name, 0)));
}
