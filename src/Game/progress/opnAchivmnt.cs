using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>Shows the achievement button "AB" when its scene starts (every room has one).</summary>
public sealed class opnAchivmnt : Component
{
    protected override void Start()
    {
        var ab = Engine.Find(AchivementButton.ObjectName);
        if (ab != null) ab.Transform.LocalScale = AchivementButton.ShownScale;
    }
}
