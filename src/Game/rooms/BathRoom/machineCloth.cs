using KavoHome.Platform;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>The laundry turning in the washing machine's drum.</summary>
public sealed class machineCloth : Component
{
    public const float DegreesPerSecond = 100;

    protected override void Update() => Transform.RotateBy(DegreesPerSecond * Engine.Time.DeltaTime);
}
