using System.Collections;
using System.Globalization;
using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.popups;

/// <summary>
/// The game's general service component: screenshots of the current screen, kept as PNG files under the data
/// folder and handed with the share text to the share sheet, and the error-report hooks, which record nothing.
/// </summary>
public sealed partial class GeneralScript : Component
{
    public const string FolderName = "Quillmere";
    public const string FilePrefix = "TempImages";

    public static GeneralScript? _instance { get => _instancePerLaunch.Value; set => _instancePerLaunch.Value = value; }
    private static readonly PerLaunch<GeneralScript?> _instancePerLaunch = new(null);

    public ShareRequest? shareRequest;
    public Texture? textureToSave;
    public Vector2 previewImageSize;
    public DateTime currentDateTime;
    public string fileNameByDate = "";
    public string fileName = "";
    public string imageFinalPath = "";
    public bool isExceptionHandlingSetup;

    [NonSerialized] private LogListener? _listener;

    /// <summary>Where screenshots are kept: the data folder + "/" + <see cref="FolderName"/>.</summary>
    public static string Folder(Engine e) => e.Services.Files.PersistentDataPath + "/" + FolderName;

    /// <summary>Year, month, day, "_", hour, minute, second, each without leading zeros: 5 March 2024 07:08:09 is 202435_789.</summary>
    public static string Stamp(DateTime t) => string.Create(CultureInfo.InvariantCulture, $"{t.Year}{t.Month}{t.Day}_{t.Hour}{t.Minute}{t.Second}");

    protected override void Awake()
    {
        try
        {
            if (_instance != null && _instance != this && !_instance.IsDestroyed) return;
            _instance = this;
        }
        catch (Exception e)
        {
            Log.Info("Exception Occour : " + e.Message);
        }
    }

    protected override void Start()
    {
        shareRequest = new ShareRequest();
        isExceptionHandlingSetup = false;
        SetupExceptionHandling();
    }

    protected override void OnDisable()
    {
        if (_listener != null) Engine.Log.RemoveSink(_listener);
        _listener = null;
        isExceptionHandlingSetup = false;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void TakeScreenShot(GameObject? objectToTempHide = null, GameObject? objectToShowOnScreenShot = null)
    {
        currentDateTime = Engine.Services.Clock.GetLocalNow().DateTime;
        fileNameByDate = Stamp(currentDateTime);
        StartSequence(ScreenShot(objectToTempHide, objectToShowOnScreenShot));
    }

    public IEnumerator ScreenShot(GameObject? objectToTempHide, GameObject? objectToShowOnScreenShot)
    {
        objectToTempHide?.SetActive(false);
        objectToShowOnScreenShot?.SetActive(true);
        // The frame with the changed visibility is drawn before the pixels are asked for.
        yield return Wait.EndOfFrame;
        DecodedImage? shot = null;
        bool answered = false;
        Engine.Services.ScreenCapture.Request(image => { shot = image; answered = true; });
        yield return Wait.EndOfFrame;
        // The window answers with the frame it draws next; a host that never answers is given up on.
        for (int frames = 0; !answered && frames < CaptureFrames; frames++) yield return Wait.EndOfFrame;
        objectToTempHide?.SetActive(true);
        objectToShowOnScreenShot?.SetActive(false);
        CaptureScrn.instance?.RestoreAfterPicture();
        if (shot is not { } image)
        {
            Problem("Screenshot: the screen could not be read (this host gave no picture)", "The picture could not be taken.");
            yield break;
        }
        textureToSave = new Texture(FilePrefix + fileNameByDate, image.Width, image.Height, image.Rgba);
        SaveImageForSharing(textureToSave, FolderName, FilePrefix + fileNameByDate);
    }

    public void SaveImageForSharing(Texture texture, string directoryName, string pictureName)
    {
        var files = Engine.Services.Files;
        var folder = files.PersistentDataPath + "/" + directoryName;
        if (!files.DirectoryExists(folder) && !files.CreateDirectory(folder))
        {
            Problem($"Screenshot: the folder {folder} cannot be made; the picture is not kept", CannotKeepText);
            return;
        }
        var path = folder + "/" + pictureName + ".png";
        if (files.FileExists(path)) files.Delete(path);
        byte[] png;
        try { png = Engine.Services.Images.EncodePng(new DecodedImage(texture.Width, texture.Height, texture.Pixels.ToArray())); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Problem($"Screenshot: the picture could not be encoded ({e.Message})", "The picture could not be taken.");
            return;
        }
        if (!files.WriteAllBytes(path, png))
        {
            Problem($"Screenshot: {path} could not be written (the disk may be full or the folder read-only); the picture is not kept", CannotKeepText);
            return;
        }
        imageFinalPath = path;
        Log.Info($"Screenshot: kept {path}");
        ShareImage();
    }

    /// <summary>Frames to wait for the window's picture before giving up.</summary>
    public const int CaptureFrames = 30;

    public const string CannotKeepText = "The picture could not be kept: the disk is full or the game's folder cannot be written.";

    public void ShareImage()
    {
        shareRequest ??= new ShareRequest();
        shareRequest.SetText(AssignAdIds_Kavo.instance?.textToShare ?? "");
        shareRequest.AddFile(imageFinalPath);
        shareRequest.Share(Engine.Services.Share);
    }

    /// <summary>Once per instance: every log message reaches <see cref="HandleException"/>.</summary>
    public void SetupExceptionHandling()
    {
        if (isExceptionHandlingSetup) return;
        isExceptionHandlingSetup = true;
        _listener = new LogListener(this);
        Engine.Log.AddSink(_listener);
    }

    /// <summary>Hears every log message; this configuration does nothing with them.</summary>
    public void HandleException(string condition, string stackTrace, LogLevel type) { }

    /// <summary>Receives a caught failure's message and where it happened ("function not set" or "Class : Op()"); records nothing.</summary>
    public static void SendExceptionEmail(string exception, string function) { }

    public static void SendEmail(Exception exception) { }

    /// <summary>One log line and one toast for the grown-up; nothing else is lost.</summary>
    private void Problem(string logLine, string toast)
    {
        Log.Warning(logLine);
        Engine.Services.Toast.Show(toast);
    }

    private sealed class LogListener(GeneralScript owner) : ILogSink
    {
        public void Write(LogLevel level, string text) => owner.HandleException(text, "", level);
    }
}

/// <summary>
/// A share-sheet request: collects a text and files, then opens the share sheet with them. It holds no service (a
/// component's fields are walked for the pictures a scene keeps; the services would lead to every picture loaded).
/// </summary>
public sealed class ShareRequest
{
    private readonly List<string> _files = new();
    private string? _text;

    public ShareRequest SetText(string text) { _text = text; return this; }
    public ShareRequest AddFile(string path) { if (!string.IsNullOrEmpty(path)) _files.Add(path); return this; }

    /// <summary>Hands what was collected to <paramref name="sheet"/> and starts afresh; false when nothing was shared.</summary>
    public bool Share(IShareSheet sheet)
    {
        var files = _files.ToArray();
        _files.Clear();
        return sheet.Share(_text, files);
    }
}
