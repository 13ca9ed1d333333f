using System.Collections;
using KavoHome.Platform;

namespace KavoHome.Game.effects;

/// <summary>Shows <see cref="fireSprites"/> on <see cref="fire1"/> in turn, ten a second, from the first frame each time it is enabled.</summary>
public sealed class FireAnimation : Component
{
    public Image? fire1;
    public List<Sprite> fireSprites = new();

    private static readonly WaitForSeconds FrameTime = new(0.1f);
    private Sequence? _running;
    private bool _warned;

    protected override void OnEnable()
    {
        StopSequence(_running);
        _running = null;
        if (fire1 == null || fireSprites.Count == 0)
        {
            // With nothing to show the picture stays as it is drawn.
            if (!_warned) Log.Warning($"FireAnimation on {GameObject} has {(fire1 == null ? "no fire1 image" : "no fireSprites")}; the fire stays as it is drawn");
            _warned = true;
            return;
        }
        _running = StartSequence(Animate(fire1), "Animate");
    }

    private IEnumerator Animate(Image image)
    {
        // The list may change while it runs; an emptied one leaves the last frame showing.
        for (int frame = 0; fireSprites.Count > 0; frame++)
        {
            if (frame >= fireSprites.Count) frame = 0;
            image.Sprite = fireSprites[frame];
            yield return FrameTime;
        }
    }
}
