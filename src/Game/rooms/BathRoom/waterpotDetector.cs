using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>
/// An area that tips the watering can held in it towards the plants: the one named
/// <see cref="MirroredName"/> tips it the other way. The can keeps its last tilt after it leaves.
/// </summary>
public sealed class waterpotDetector : Component
{
    public const string MirroredName = "WaterPotDetecctor", PotTag = "waterpot";
    public const float Tilt = 10;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != PotTag) return;
        bool mirrored = GameObject.Name == MirroredName;
        var t = other.Transform;
        // A half turn about the upright axis is, in the plane, the mirror image: flipped, and tilted the other way.
        t.LocalRotation = mirrored ? -Tilt : Tilt;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(MathF.Abs(s.X) * (mirrored ? -1 : 1), s.Y, s.Z);
    }
}
