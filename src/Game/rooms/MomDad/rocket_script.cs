/*
 * Runs one rocket flight at a time: rocket_action locks the button, starts the smoke and the rise,
 * and schedules w8, which ends the flight by unlocking the button and putting the rocket back at
 * Home.
 */
using System.Numerics;
using KavoHome.Game.effects;
using KavoHome.Game.progress;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>The toy rocket: a tap launches it; it cannot be launched again until it is home, three seconds later.</summary>
public sealed class rocket_script : Component
{
    public const string SmokeName = "smoke_p";
    public const float RiseTo = 470, RiseSeconds = 1, FlightSeconds = 3;
    public const float RocketPoints = 10;
    public static readonly Vector3 Home = new(-235, 118, 0);

    public void rocket_action()
    {
        AchievementUpdater.Instance?.Add(TrophyKeys.Rocket, RocketPoints);
        if (GetComponent<Button>() is { } button) button.Interactable = false;
        if (GetComponent<punchScale>() is { } punch) punch.Enabled = true;
        // Lifts the pause that w8 put on this object's tweens after the previous flight.
        GameObject.ResumeTweens();
        Smoke(true);
        // Only Y changes: from Home it climbs from 118 to 470 in one second, then waits about two
        // more for w8.
        Transform.MoveLocalTo(new Vector3(0, RiseTo, 0), RiseSeconds, Axes.Y).SetEase(Ease.InBack);
        Invoke(nameof(w8), FlightSeconds);
    }

    public void w8()
    {
        if (GetComponent<Button>() is { } button) button.Interactable = true;
        GameObject.PauseTweens();
        Transform.LocalPosition = Home;
        Smoke(false);
    }

    private void Smoke(bool on)
    {
        // Looked up by name on each call; if absent, the flight goes on without smoke or sound.
        var smoke = Engine.Find(SmokeName);
        if (smoke == null) return;
        var fx = smoke.GetComponent<ParticleEffect>();
        var sound = smoke.GetComponent<AudioSource>();
        if (on) { fx?.Play(); sound?.Play(); }
        else { fx?.Stop(); sound?.Stop(); }
    }
}
