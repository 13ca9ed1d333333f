namespace KavoHome.Platform.Services;

/// <summary>
/// While a full-screen ad is up the game stands still and silent, as behind a card on a phone: the host runs no
/// game frame, the game hears it was paused, and the sound is muted; when the ad goes, the volume it had and the
/// game go on exactly where they were.
/// </summary>
public sealed class AdCover
{
    private float _volumeBefore = 1;

    public bool IsCovering { get; private set; }
    /// <summary>The last <see cref="Cover"/> was the first of this ad.</summary>
    public bool JustCovered { get; private set; }

    /// <summary>Call once a host frame: true while an ad covers the game, and the host then runs no game frame.</summary>
    public bool Cover(Engine engine)
    {
        JustCovered = false;
        bool up = engine.Services.AdScreen.FullScreen != null;
        if (up && !IsCovering)
        {
            IsCovering = JustCovered = true;
            _volumeBefore = engine.Audio.ListenerVolume;
            engine.Audio.ListenerVolume = 0;
            engine.SetPaused(true);
        }
        else if (!up && IsCovering)
        {
            IsCovering = false;
            engine.Audio.ListenerVolume = _volumeBefore;
            engine.SetPaused(false);
        }
        return up;
    }
}
