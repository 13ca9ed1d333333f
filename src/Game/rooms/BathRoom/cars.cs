using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>Kept by the room with the watering can; it only makes itself known.</summary>
public sealed class cars : Component
{
    public static cars? instance;

    [MayBeEmpty("nothing reads it")] public GameObject? WaterPot, waterParticles;
    public float distance;

    protected override void Start() => instance = this;

    internal static void ResetForNewLaunch() => instance = null;
}
