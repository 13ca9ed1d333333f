using KavoHome.Platform.Tweens;

namespace KavoHome.Platform;

public sealed partial class Engine
{
    /// <summary>Move, rotate and scale tweens, stepped after the frame's updates and sequences.</summary>
    public TweenRunner Tweens { get; }
}
