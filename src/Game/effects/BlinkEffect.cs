using System.Collections;
using KavoHome.Platform;

namespace KavoHome.Game.effects;

/// <summary>Hides and shows its object's picture in white, each for a random time under a second, for ever.</summary>
public sealed class BlinkEffect : Component
{
    /// <summary>The last random duration drawn.</summary>
    public float time;

    private static readonly Color Hidden = new(1, 1, 1, 0), Shown = new(1, 1, 1, 1);

    protected override void Start()
    {
        var graphic = GetComponent<Graphic>();
        if (graphic == null)
        {
            Log.Warning($"BlinkEffect on {GameObject} has no picture to blink; give its object an image");
            return;
        }
        StartSequence(Blink(graphic, new EffectWait(Time)), "Blink");
    }

    private IEnumerator Blink(Graphic graphic, EffectWait wait)
    {
        var random = Engine.Random;
        while (true)
        {
            graphic.Color = Hidden;
            time = random.NextSingle();
            yield return wait.For(time);
            graphic.Color = Shown;
            time = random.NextSingle();
            yield return wait.For(time);
        }
    }
}
