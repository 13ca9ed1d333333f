namespace KavoHome.Game.ads;

/// <summary>
/// A placement's one open request for a video. The networks may answer one request twice (AdMob reports a close
/// as a failure even after the reward, and a background reload that fails reports again); the first answer closes
/// the request, so a child who watched to the end never hears "failed" and a failure is told once. A reward is
/// always honoured: it only ever comes from a video that was shown.
/// </summary>
public struct RewardAsk
{
    private bool _open;

    public readonly bool IsOpen => _open;

    public void Open() => _open = true;

    public void Cancel() => _open = false;

    public void Rewarded() => _open = false;

    /// <summary>True when this failure answers an open request; false for a late or repeated one, to be dropped.</summary>
    public bool Failed()
    {
        if (!_open) return false;
        _open = false;
        return true;
    }
}
