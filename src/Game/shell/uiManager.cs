using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.shell;

/// <summary>The main menu: music with a random clip, the sound toggle, the play button and the two links.</summary>
public sealed class uiManager : Component
{
    public List<AudioClip> bgClips = new();
    public AudioSource? bg;
    public Button? soundbtn;
    public Sprite? soundOn, soundOff;
    public bool sound;
    public AudioSource? ButtonClick;

    /// <summary>False when the menu starts, true once play was pressed; read by the achievement button's sizer.</summary>
    public static bool test { get => testPerLaunch.Value; set => testPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> testPerLaunch = new(false);

    protected override void OnEnable()
    {
        // Every visit to the menu switches the music back on, unless the family chose in the grown-ups' corner.
        int chosen = popups.FamilyChoices.Music(Engine);
        Engine.Services.Prefs.SetInt(GameKeys.Sound, chosen == 0 ? 0 : 1);
        AssignAdIds_Kavo.instance?.ShowBanner();
    }

    protected override void Start()
    {
        var ab = Engine.Find("AB");
        if (ab != null) ab.Transform.LocalScale = Vector3.Zero;
        var play = Engine.Find("play");
        if (play != null) play.Transform.MoveLocalTo(new Vector3(-400, -45, 0), 1f, Axes.XY).SetEase(Ease.OutBack);
        if (bg != null && bgClips.Count > 0) bg.Clip = bgClips[Engine.Random.Next(0, bgClips.Count)];
        sound = popups.FamilyChoices.Music(Engine) != 0;
        if (sound) bg?.Play();
        ShowSound();
        test = false;
    }

    public void level1()
    {
        AssignAdIds_Kavo.instance?.HideBanner();
        ButtonClick?.Play();
        test = true;
    }

    public void soundToggle()
    {
        if (sound)
        {
            bg?.Stop();
            Engine.Services.Prefs.SetInt(GameKeys.Sound, 0);
        }
        else
        {
            bg?.Play();
            Engine.Services.Prefs.SetInt(GameKeys.Sound, 1);
        }
        // Once the family has chosen, this button is their switch too: music off here stays off, as in the corner.
        if (popups.FamilyChoices.Music(Engine) >= 0) popups.FamilyChoices.SetMusic(Engine, !sound);
        ButtonClick?.Play();
        sound = !sound;
        ShowSound();
    }

    /// <summary>The family's music choice changed in the corner: the menu's music and button follow at once.</summary>
    public void FollowFamilyMusic()
    {
        bool on = popups.FamilyChoices.Music(Engine) != 0;
        if (on == sound) return;
        sound = on;
        if (on) bg?.Play();
        else bg?.Stop();
        ShowSound();
    }

    private void ShowSound()
    {
        if (soundbtn?.GetComponent<Image>() is { } image) image.Sprite = sound ? soundOn : soundOff;
    }

    public void PrivacyPolicy() => Engine.Services.Links.Open(Engine.Services.Settings.Get(KnownSettings.PrivacyPolicyUrl));

    /// <summary>The more-games address is a setting and empty by default, so the opener refuses it quietly.</summary>
    public void Moregames() => Engine.Services.Links.Open(Engine.Services.Settings.Get(KnownSettings.MoreGamesUrl));
}
