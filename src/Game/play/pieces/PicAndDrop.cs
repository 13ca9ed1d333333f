using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.play;

/// <summary>Goes to wherever a finger comes down on the screen, at its own depth.</summary>
public sealed class PicAndDrop : Component
{
    protected override void Update()
    {
        if (!Engine.Input.PressedThisFrame) return;
        Transform.Position = new Vector3(Engine.Input.WorldPosition, Transform.Position.Z);
    }
}
