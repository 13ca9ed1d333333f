using System.Numerics;
using KavoHome.Game.progress;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// The toy truck's remote control: a power button, and two arrows that drive the truck while held. The truck
/// drives only while an arrow is held and stops where it is when it is let go.
/// </summary>
public sealed class remote : Component
{
    public const string TruckSoundName = "truck_s", PowerTrigger = "remof";
    public const float RightEnd = 861, LeftEnd = -850, Speed = 200, Scale = 1.5f;
    public const float WheelTurn = -1500, WheelLoopSeconds = 3;
    public const float TruckPoints = 50;

    /// <summary>Power presses: 0 off, 1 on.</summary>
    public int counter;
    /// <summary>Presses of the truck button: 0 remote hidden, 1 shown.</summary>
    public int truckcounter;
    public GameObject? truck, tyr1, tyr2;
    public GameObject? ofbtn;
    public Image? left, right;
    public ParticleEffect? smoke;

    public void ONoff()
    {
        ofbtn?.GetComponent<AnimationPlayer>()?.SetTrigger(PowerTrigger);
        bool wasOff = counter == 0;
        counter++;
        var sound = Engine.Find(TruckSoundName)?.GetComponent<AudioSource>();
        if (wasOff)
        {
            sound?.Play();
            SetArrows(true);
        }
        if (counter == 2)
        {
            sound?.Stop();
            counter = 0;
            SetArrows(false);
        }
    }

    private void SetArrows(bool on)
    {
        if (left != null) left.Enabled = on;
        if (right != null) right.Enabled = on;
    }

    public void rightbtndown()
    {
        AchievementUpdater.Instance?.Add(TrophyKeys.Truck, TruckPoints);
        Drive(Scale, RightEnd);
    }

    public void leftbtndown() => Drive(-Scale, LeftEnd);

    public void leftbtnup() => Park();
    public void rightbtnup() => Park();

    private void Drive(float facing, float toX)
    {
        if (truck == null) return;
        truck.Transform.LocalScale = new Vector3(facing, Scale, 0);
        smoke?.Play();
        // Each press starts fresh tweens: paused ones from the last press would fight them when resumed.
        foreach (var o in Parts()) o.StopTweens();
        truck.Transform.MoveLocalTo(new Vector3(toX, 0, 0), Speed, Axes.X).SetSpeedBased().SetEase(Ease.Linear);
        foreach (var wheel in new[] { tyr1, tyr2 })
            wheel?.Transform.RotateTo(WheelTurn, WheelLoopSeconds).SetLocal().SetEase(Ease.Linear).SetLoops(LoopType.Restart);
    }

    private void Park()
    {
        foreach (var o in Parts()) o.PauseTweens();
        smoke?.Stop();
    }

    private IEnumerable<GameObject> Parts()
    {
        if (truck != null) yield return truck;
        if (tyr1 != null) yield return tyr1;
        if (tyr2 != null) yield return tyr2;
    }

    public void truckbtn()
    {
        bool wasHidden = truckcounter == 0;
        truckcounter++;
        if (wasHidden) GameObject.SetActive(true);
        if (truckcounter == 2)
        {
            truckcounter = 0;
            GameObject.SetActive(false);
        }
    }
}
