using System.Collections;
using System.Collections.Immutable;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.progress;

/// <summary>The star that crosses the screen now and then along one of four paths, a little sparkle behind it.</summary>
public sealed class flying_star : Component
{
    public const string PathPrefix = "star_path";
    public const float Wait = 5, Flight = 7, AfterFlight = 7.5f, BetweenLoops = 0.2f;
    private static readonly ImmutableArray<string> PathNames = ["star_path1", "star_path2", "star_path3", "star_path4"];

    public List<string> paths = [.. PathNames];
    public int randomno;
    private static readonly WaitForSeconds BeforeFlight = new(Wait), DuringFlight = new(AfterFlight), Pause = new(BetweenLoops);
    private Sequence? flight;

    protected override void Start()
    {
        randomno = Engine.Random.Next(0, Math.Max(1, paths.Count));
        Fly();
    }

    /// <summary>Starts the loop again from its wait; a loop already running stops, so two never fight over the star.</summary>
    public void Fly()
    {
        StopSequence(flight);
        flight = StartSequence(Loop());
    }

    private IEnumerator Loop()
    {
        var sparkle = GetComponent<ParticleEffect>();
        while (true)
        {
            yield return BeforeFlight;
            sparkle?.Play();
            var path = PathNames[Engine.Random.Next(0, PathNames.Length)];
            if (Engine.Tweens.HasPath(path)) Transform.MovePath(path, Flight).SetLocal().SetEase(Ease.Linear);
            else Log.Warning($"flying star: no path named \"{path}\" in this room; it stays put");
            yield return DuringFlight;
            randomno = Engine.Random.Next(0, Math.Max(1, paths.Count));
            sparkle?.Stop();
            if (sparkle is { IsPlaying: true }) sparkle.Stop();
            yield return Pause;
        }
    }

    public void stop() => GameObject.StopTweens();
}
