using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// Small builders the scene definitions share. Positions and sizes are canvas pixels (1080 tall, origin at the
/// parent's pivot, y up); a size left out comes from the sprite's own size.
/// </summary>
public static class SceneKit
{
    public const float CanvasHeight = 1080f;
    /// <summary>The width the art is laid out for (16:9); wider windows show more of the stage.</summary>
    public const float DesignWidth = 1920f;

    public static Camera MainCamera(Engine e, Color background)
    {
        var o = e.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        cam.BackgroundColor = background;
        return cam;
    }

    public static Canvas Canvas(Engine e, string name, int sortOrder = 0)
    {
        var canvas = e.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static GameObject Node(Engine e, string name, Transform parent, float x = 0, float y = 0, float w = 0, float h = 0)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.AddComponent<UIRect>().Size = new Vector2(w, h);
        return o;
    }

    public static Image Image(Engine e, string name, Transform parent, string sprite, float x, float y, float? w = null, float? h = null)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var image = o.AddComponent<Image>();
        image.Sprite = e.Assets.GetSprite(sprite);
        if (w is null || h is null) image.SetNativeSize();
        if (w is { } ww && h is { } hh) image.Rect.Size = new Vector2(ww, hh);
        else if (w is { } onlyW) image.Rect.Size = new Vector2(onlyW, onlyW * Ratio(image.Sprite));
        else if (h is { } onlyH) image.Rect.Size = new Vector2(onlyH / Ratio(image.Sprite), onlyH);
        return image;
    }

    /// <summary>A picture standing on its bottom edge at (x, y), as furniture and people do; it takes no touches.</summary>
    public static Image Standing(Engine e, string name, Transform parent, string sprite, float x, float y, float w, float h)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var image = o.AddComponent<Image>();
        image.Sprite = e.Assets.GetSprite(sprite);
        image.RaycastTarget = false;
        image.Rect.Size = new Vector2(w, h);
        image.Rect.Pivot = new Vector2(0.5f, 0);
        return image;
    }

    /// <summary>A full-screen picture that keeps covering the screen when the window is wider than 16:9.</summary>
    /// <param name="width">A picture drawn wider than 16:9 (up to the widest window, 2.4:1) is shown whole in height at every shape.</param>
    public static Image Backdrop(Engine e, string name, Transform parent, string sprite, float width = DesignWidth)
    {
        var image = Image(e, name, parent, sprite, 0, 0, width, CanvasHeight);
        image.GameObject.AddComponent<ScreenCover>().DesignSize = new Vector2(width, CanvasHeight);
        return image;
    }

    /// <summary>The width of a backdrop drawn for the widest window the game fills (2.4:1).</summary>
    public const float WidestWidth = 2592f;

    /// <summary>A plain full-screen layer (a dimming veil or a tap area) that covers any window shape.</summary>
    public static Image Veil(Engine e, string name, Transform parent, Color color)
    {
        var image = Panel(e, name, parent, color, 0, 0, DesignWidth, CanvasHeight);
        image.GameObject.AddComponent<ScreenCover>().KeepAspect = false;
        return image;
    }

    /// <summary>A plain colour box: dimming layers and panel backs.</summary>
    public static Image Panel(Engine e, string name, Transform parent, Color color, float x, float y, float w, float h, bool raycastTarget = true)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        image.Rect.Size = new Vector2(w, h);
        return image;
    }

    public static Text Text(Engine e, string name, Transform parent, string value, float x, float y, float w, float h, float fontSize = 48, Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = align;
        text.RaycastTarget = false;
        if (color is { } c) text.Color = c;
        text.Rect.Size = new Vector2(w, h);
        return text;
    }

    /// <summary>An image button; <paramref name="onClick"/> is a handler of a scene component (a method group).</summary>
    public static Button Button(Engine e, string name, Transform parent, string sprite, float x, float y, Action? onClick, float? w = null, float? h = null)
    {
        var image = Image(e, name, parent, sprite, x, y, w, h);
        var button = image.GameObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    public static AudioSource Sound(Engine e, string name, Transform parent, string clip, bool loop = false, float volume = 1f) =>
        AddSound(e.CreateObject(name, parent), clip, loop, volume);

    /// <summary>A sound on an object that already exists (a fixture's own click, crackle or hum).</summary>
    public static AudioSource AddSound(GameObject o, string clip, bool loop = false, float volume = 1f)
    {
        var source = o.AddComponent<AudioSource>();
        source.Clip = o.Engine.Assets.GetClip(clip);
        source.Loop = loop;
        source.Volume = volume;
        // Background music follows the family's music switch; every other sound their sounds switch.
        source.IsMusic = loop && clip.StartsWith("music_", StringComparison.Ordinal) && o.Name is "bg" or "snd";
        return source;
    }

    /// <summary>
    /// A room's stage: a full-screen horizontal scroll view whose content is the background art, about two screens
    /// wide, centred at the start. Things placed in the room go under the returned content.
    /// </summary>
    public static ScrollView Stage(Engine e, Transform canvas, string background, out Transform content)
    {
        var viewport = Node(e, "Stage", canvas, 0, 0, DesignWidth, CanvasHeight);
        // Any window sees as much of the room as it is wide, and scrolling reaches both ends of the art.
        var cover = viewport.AddComponent<ScreenCover>();
        cover.KeepAspect = false;
        cover.MatchWidth = true;
        var scroll = viewport.AddComponent<ScrollView>();
        var bg = Image(e, "Content", viewport.Transform, background, 0, 0, null, CanvasHeight);
        bg.RaycastTarget = true;
        scroll.Content = bg.Transform;
        content = bg.Transform;
        return scroll;
    }

    private static float Ratio(Sprite s) => s.Width > 0 ? (float)s.Height / s.Width : 1f;
}
