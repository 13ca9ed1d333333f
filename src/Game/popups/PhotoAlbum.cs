using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.popups;

/// <summary>
/// The screenshots taken in play, one at a time, full size: a grown-up pages through them, deletes one or shares one.
/// A picture that cannot be read is said so on its page and can still be deleted.
/// </summary>
public sealed class PhotoAlbum : Component
{
    public const string DamagedText = "This picture cannot be shown: the file is damaged. You can delete it.";
    public const string EmptyText = "No pictures yet. Tap the camera in a room to take one.";

    public RawImage? Picture;
    public Text? Counter;
    public Text? Message;
    /// <summary>The largest size a picture is shown at, in canvas px; it keeps its shape inside.</summary>
    public Vector2 Frame = new(1400, 640);
    public GameObject[] NeedPicture = [];

    [NonSerialized] private List<string> _pictures = new();
    [NonSerialized] private int _index;

    public IReadOnlyList<string> Pictures => _pictures;
    public int Index => _index;
    public string? Current => _index >= 0 && _index < _pictures.Count ? _pictures[_index] : null;

    /// <summary>The kept screenshots, in name order.</summary>
    public static List<string> Find(Engine e) => e.Services.Files.ListFiles(GeneralScript.Folder(e))
        .Where(p => Path.GetFileName(p).StartsWith(GeneralScript.FilePrefix, StringComparison.Ordinal) && p.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        .ToList();

    public void Show()
    {
        _pictures = Find(Engine);
        _index = _pictures.Count - 1;
        GameObject.SetActive(true);
        ShowCurrent();
    }

    public void Close()
    {
        GameObject.SetActive(false);
        Release();
    }

    public void Next() => Page(+1);
    public void Previous() => Page(-1);

    private void Page(int by)
    {
        if (_pictures.Count == 0) return;
        _index = (_index + by + _pictures.Count) % _pictures.Count;
        ShowCurrent();
    }

    public void DeleteCurrent()
    {
        if (Current is not { } path) return;
        if (!Engine.Services.Files.Delete(path) || Engine.Services.Files.FileExists(path))
        {
            Log.Warning($"Album: {path} could not be deleted");
            Engine.Services.Toast.Show("The picture could not be deleted: the game's folder cannot be written.");
            return;
        }
        Log.Info($"Album: deleted {Path.GetFileName(path)}");
        _pictures.RemoveAt(_index);
        if (_index >= _pictures.Count) _index = _pictures.Count - 1;
        ShowCurrent();
    }

    /// <summary>The corner is open, so the grown-up is here: the share sheet takes the picture at once.</summary>
    public void ShareCurrent()
    {
        if (Current is not { } path) return;
        Engine.Services.Share.Share(null, new[] { path });
    }

    private void ShowCurrent()
    {
        Release();
        foreach (var o in NeedPicture) o.SetActive(_pictures.Count > 0);
        if (Counter != null) Counter.Value = _pictures.Count == 0 ? "" : $"{_index + 1} / {_pictures.Count}";
        if (Current is not { } path)
        {
            SetMessage(EmptyText);
            return;
        }
        var bytes = Engine.Services.Files.ReadAllBytes(path);
        var image = bytes == null ? null : Engine.Services.Images.Decode(bytes, out _);
        if (image == null)
        {
            Log.Warning($"Album: {Path.GetFileName(path)} cannot be shown (damaged or unreadable)");
            SetMessage(DamagedText);
            return;
        }
        SetMessage("");
        if (Picture == null) return;
        Picture.Texture = new Texture(Path.GetFileName(path), image.Width, image.Height, image.Rgba);
        float scale = Math.Min(Frame.X / image.Width, Frame.Y / image.Height);
        Picture.Rect.Size = new Vector2(image.Width * scale, image.Height * scale);
        Picture.GameObject.SetActive(true);
    }

    private void SetMessage(string text)
    {
        if (Message == null) return;
        Message.Value = text;
        Message.GameObject.SetActive(text.Length > 0);
    }

    private void Release()
    {
        if (Picture == null) return;
        Picture.Texture = null;
        Picture.GameObject.SetActive(false);
    }
}
