using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>Punches its object's scale by (<see cref="x"/>, <see cref="y"/>) every <see cref="time"/> seconds, from the first time it is enabled.</summary>
public sealed class punchScale : Component
{
    public float x, y, time;
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        Transform.PunchScale(new Vector3(x, y, 0), time).SetLoops(LoopType.Restart);
    }
}
