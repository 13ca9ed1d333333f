using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>One achievement as the panel's scene data lists it.</summary>
public sealed class Achievement
{
    /// <summary>The preference key of its progress; play events score on this key.</summary>
    public string Key = "";
    /// <summary>Shown on the row; also part of the claim key ("is" + Name).</summary>
    public string Name = "";
    public string Description = "";
    public Sprite? IconIncomplete;
    public Sprite? IconComplete;
    public int RewardPoints;
    public float TargetProgress;
}
