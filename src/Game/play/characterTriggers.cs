using KavoHome.Platform;

namespace KavoHome.Game.play;

/// <summary>A marker component some character areas carry; it has no behaviour of its own.</summary>
public sealed class characterTriggers : Component
{
}
