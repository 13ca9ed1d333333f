using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>
/// The water gun's shot: a short jet of drops out of the nozzle, arcing down, with the squirt sound. Added to the
/// gun's button; <see cref="Fire"/> runs one shot (a tap in the middle of a shot starts it again).
/// </summary>
public sealed class Squirt : Component
{
    public const string JetSuffix = "_squirt", Clip = "squirt";
    /// <summary>How long the jet runs; its drops live on a little after.</summary>
    public const float JetSeconds = 0.45f;

    public ParticleEffect? jet;

    /// <summary>Builds the jet under <paramref name="gun"/>, its nozzle at (<paramref name="x"/>, <paramref name="y"/>) from the gun's bottom centre.</summary>
    public static Squirt AddTo(GameObject gun, float x, float y)
    {
        var e = gun.Engine;
        SceneKit.AddSound(gun, Clip);
        var nozzle = SceneKit.Node(e, gun.Name + JetSuffix, gun.Transform, x, y);
        var jet = nozzle.AddComponent<ParticleEffect>();
        jet.PlayOnEnable = false;
        jet.Emitter = new ParticleEmitter
        {
            Burst = 4, RatePerSecond = 40, Duration = JetSeconds, Lifetime = 0.55f, LifetimeVariance = 0.15f,
            Speed = 520, SpeedVariance = 0.15f, Direction = 8, Spread = 6, Gravity = 900,
            StartSize = 26, EndSize = 18, StartColor = Color.White, EndColor = Color.White.WithAlpha(0.2f),
            Sprite = e.Assets.GetSprite("water_drop"), MaxParticles = 40,
        };
        var squirt = gun.AddComponent<Squirt>();
        squirt.jet = jet;
        return squirt;
    }

    public void Fire()
    {
        GetComponent<AudioSource>()?.Play();
        if (jet == null) return;
        jet.Stop();
        jet.Play();
    }
}
