using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>Kept by the room with the watering can; it only makes itself known.</summary>
public sealed class cars : Component
{
    public static cars? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<cars?> instancePerLaunch = new(null);

    [MayBeEmpty("nothing reads it")] public GameObject? WaterPot, waterParticles;
    public float distance;

    protected override void Start() => instance = this;
}
