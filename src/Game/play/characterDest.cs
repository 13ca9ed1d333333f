using KavoHome.Platform;

namespace KavoHome.Game.play;

/// <summary>Keeps its object (and everything under it) across scene loads.</summary>
public sealed class characterDest : Component
{
    protected override void Start() => Engine.Scenes.DontDestroyOnLoad(GameObject);
}
