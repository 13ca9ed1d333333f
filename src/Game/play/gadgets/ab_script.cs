using KavoHome.Platform;

namespace KavoHome.Game.play;

/// <summary>Marks the achievements button's holder; it has no behaviour of its own.</summary>
public sealed class ab_script : Component
{
}
