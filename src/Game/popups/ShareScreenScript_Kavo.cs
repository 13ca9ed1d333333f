using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.popups;

/// <summary>The share button: a screenshot of the screen as it is, kept and shared.</summary>
public sealed class ShareScreenScript_Kavo : Component
{
    public void ShareScreenShot() => GeneralScript._instance?.TakeScreenShot(null, null);
}

/// <summary>The capture button's helper: hides the on-screen buttons (the object named "buttons") for the picture.</summary>
public sealed class CaptureScrn : Component
{
    public const string ButtonsName = "buttons";

    public static CaptureScrn? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<CaptureScrn?> instancePerLaunch = new(null);
    public GameObject? BtnHome;
    [NonSerialized] private bool _hidForPicture;

    /// <summary>The scene's capture helper; a bare one when none exists.</summary>
    public static CaptureScrn? Instance => instance;

    protected override void Awake() => instance = this;

    protected override void Start() => BtnHome = Engine.Find(ButtonsName);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void CaptureButtonUp() => CaptureScreen();

    public void CaptureScreen()
    {
        Log.Info("hello");
        disableButtons();
        Log.Info("Inside the capture screen");
        Log.Info("Application Data-->" + Engine.Services.Files.PersistentDataPath);
    }

    public void disableButtons()
    {
        if (BtnHome == null) return;
        _hidForPicture = BtnHome.ActiveSelf;
        BtnHome.SetActive(false);
    }

    public void enableButtons()
    {
        Log.Info("btn visible");
        BtnHome?.SetActive(true);
    }

    public void screenShotCapture() { }

    /// <summary>The picture is taken: the buttons it hid come back.</summary>
    internal void RestoreAfterPicture()
    {
        if (!_hidForPicture) return;
        _hidForPicture = false;
        enableButtons();
    }
}
