using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.progress;

/// <summary>
/// A toy's wrapped present, standing where the toy will be once won: a tap wobbles it and shows what opens it (a
/// star bar filling up above it, and the room's own star bar gives a bounce), so the tap is never silent.
/// </summary>
public sealed class LockedGift : Component
{
    public const float WobbleSeconds = 0.6f, WobbleDegrees = 12f, WobbleTurns = 3f, HintSeconds = 1.6f;

    /// <summary>The hint over the present (a bar of stars), hidden until a tap.</summary>
    public GameObject? hint;

    [NonSerialized] private float _wobbleLeft, _hintLeft;

    public bool Wobbling => _wobbleLeft > 0;

    public void Tap()
    {
        _wobbleLeft = WobbleSeconds;
        if (hint != null)
        {
            _hintLeft = HintSeconds;
            hint.SetActive(true);
            hint.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
            hint.Transform.ScaleTo(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        }
        if (Engine.Find(star_gotopos.BarName) is { } bar && !Engine.Tweens.IsTweening(bar))
            bar.Transform.PunchScale(new Vector3(0.15f, 0.15f, 0), 0.5f);
        Engine.Find(star_gotopos.PressSound)?.GetComponent<AudioSource>()?.Play();
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (_wobbleLeft > 0)
        {
            _wobbleLeft = Math.Max(0, _wobbleLeft - dt);
            float done = 1 - _wobbleLeft / WobbleSeconds;
            // A shake that dies away, about the present's bottom edge, as a box nudged on the floor.
            Transform.LocalRotation = WobbleDegrees * (1 - done) * MathF.Sin(done * WobbleTurns * 2 * MathF.PI);
        }
        if (_hintLeft > 0)
        {
            _hintLeft -= dt;
            if (_hintLeft <= 0) hint?.SetActive(false);
        }
    }
}
