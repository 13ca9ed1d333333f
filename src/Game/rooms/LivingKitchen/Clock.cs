using System.Numerics;
using KavoHome.Game.effects;
using KavoHome.Game.rooms.layout;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// A wall clock with three switches: its needles, a little fan and a toy train that puffs along the wall and
/// comes back in from the other side.
/// </summary>
public sealed class Clock : Component, IReadsParts
{
    public const string TrainName = "train", SmokeName = "train_smoke";
    public const float MinuteStep = -0.5f, HourStep = -0.25f, FanStep = -10f;
    public const float TrainSpeed = -5f;
    public const float TrainWrapFrom = -23f, TrainWrapTo = 23f;

    /// <summary>On a track the train shuttles between its ends at a toy's pace, in units a second.</summary>
    public const float TrackSpeed = 1f;

    public GameObject? MinuteNeedle, HoursNeedle, Fan, train;
    /// <summary>The rails the train runs on (its picture's width is the run); without them it crosses the whole stage.</summary>
    public GameObject? track;
    private float _trackDirection = -1;
    public AudioSource? trainSound;
    public bool isActive, faneActive, trainActive;

    public void ReadParts(RoomParts parts)
    {
        var clock = parts.Of<WallClock.Parts>(RoomNames.LivingKitchen.ClockFace);
        (HoursNeedle, MinuteNeedle, Fan) = (clock.HoursNeedle, clock.MinuteNeedle, clock.Fan);
        (train, trainSound, track) = (clock.Train, clock.TrainSound, clock.Track);
    }

    protected override void Start()
    {
        isActive = false;
        faneActive = false;
        trainActive = false;
    }

    // Per frame, as the clock was made: its needles and fan turn by whole steps each frame.
    protected override void Update()
    {
        if (isActive)
        {
            MinuteNeedle?.Transform.RotateBy(MinuteStep);
            HoursNeedle?.Transform.RotateBy(HourStep);
        }
        if (faneActive) Fan?.Transform.RotateBy(FanStep);
        if (trainActive && train != null)
        {
            if (track?.GetComponent<UIRect>() is { } rails && train.GetComponent<UIRect>() is { } engine) RunOnTrack(train.Transform, engine, rails);
            else MoveTrain(train.Transform);
        }
    }

    // Its ends stop it where the engine's end meets the rails' end, and it turns back there.
    private void RunOnTrack(Transform t, UIRect engine, UIRect rails)
    {
        var p = t.Position;
        var run = rails.WorldRect;
        // Its own length, not the bob's stretch of it.
        float half = engine.WorldRect.Width / 2 / Math.Max(0.01f, Math.Abs(t.LocalScale.X));
        p.X += _trackDirection * TrackSpeed * Engine.Time.DeltaTime;
        if (p.X - half <= run.XMin) { p.X = run.XMin + half; _trackDirection = 1; }
        else if (p.X + half >= run.XMax) { p.X = run.XMax - half; _trackDirection = -1; }
        t.Position = p;
    }

    private void MoveTrain(Transform t)
    {
        float step = Engine.Time.DeltaTime * TrainSpeed;
        float angle = t.Rotation * MathF.PI / 180f;
        var p = t.Position;
        p += new Vector3(MathF.Cos(angle) * step, MathF.Sin(angle) * step, 0);
        if (p.X <= TrainWrapFrom) p.X = TrainWrapTo;
        t.Position = p;
    }

    public void Activeclock()
    {
        bool wasOn = isActive;
        isActive = !isActive;
        Switch(GetComponent<AudioSource>(), !wasOn);
    }

    public void ActiveFan()
    {
        bool wasOn = faneActive;
        faneActive = !faneActive;
        Switch(Fan?.GetComponent<AudioSource>(), !wasOn);
    }

    public void TrainMovement()
    {
        var trainObject = Engine.Find(TrainName);
        // The bob that runs with the train is the named train's own, whichever object the clock moves.
        var punch = trainObject?.GetComponent<punchScale>();
        var smoke = Engine.Find(SmokeName)?.GetComponent<ParticleEffect>();
        if (trainActive)
        {
            if (punch != null) punch.Enabled = false;
            trainObject?.PauseTweens();
            smoke?.Stop();
            trainSound?.Stop();
        }
        else
        {
            smoke?.Play();
            if (punch != null) punch.Enabled = true;
            trainObject?.ResumeTweens();
            trainSound?.Play();
        }
        trainActive = !trainActive;
    }

    private static void Switch(AudioSource? source, bool on)
    {
        if (source == null) return;
        if (on) source.Play();
        else source.Stop();
    }
}
