using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Effects;

/// <summary>A small scene with one object for an effect to run on, stepped with a fixed clock.</summary>
public sealed class EffectScene
{
    public EffectScene(Action<Engine, GameObject> build, float frameTime = 1f / 60, int seed = 7, Vector3? at = null)
    {
        Host = new HeadlessHost(new[]
        {
            new SceneDefinition("fx", e =>
            {
                Target = e.CreateObject("target");
                Target.Transform.Position = at ?? Vector3.Zero;
                build(e, Target);
            }),
        }, seed, frameTime);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public GameObject Target { get; private set; } = null!;
    public Transform T => Target.Transform;
    public float FrameTime => Host.FrameTime;

    /// <summary>The first frame: the scene's components start and their tweens take their first step.</summary>
    public EffectScene Begin()
    {
        Host.Step();
        return this;
    }

    /// <summary>Steps until <paramref name="frames"/> frames have run since the scene was built.</summary>
    public void StepTo(long frames)
    {
        long now = Engine.Time.FrameCount;
        if (frames > now) Host.Step((int)(frames - now));
    }

    /// <summary>Game seconds that tweens started in the first frame have run.</summary>
    public double Elapsed => Engine.Time.FrameCount * (double)FrameTime;
}
