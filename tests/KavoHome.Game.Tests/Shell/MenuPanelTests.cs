/*
 * Measures the menu's layout on a running GameHost, after the splash has given way to the menu
 * scene. The card test switches one panel on, lays the interface out and converts the buttons'
 * world rectangles into the card picture's own pixels, where they are held against the white area.
 * The backdrop test sets the window size before the menu loads and compares the picture with its
 * canvas.
 */
using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Shell;

/// <summary>The menu's cards: their buttons inside the white area, one size, side by side about the middle.</summary>
public class MenuPanelTests
{
    // The white area of each card picture, in its own px (x from the left, y from the top), as its SVG draws it.
    [Theory]
    [InlineData("GDPRPanel", 1400, 900, 50, 170, 1350, 810)]
    [InlineData("ExistPanel", 1100, 700, 50, 170, 1050, 610)]
    public void Each_card_has_two_equal_buttons_centred_inside_its_white_area(string panelName, float w, float h, float left, float top, float right, float bottom)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        var game = new GameHost(prefs);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
        var menu = game.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!;
        // Single throws when no panel, or more than one, bears the name in the row.
        var panel = new[] { menu.GDPRPanel!, menu.RateUs!, menu.ExistPanel! }.Single(p => p.Name == panelName);
        panel.SetActive(true);
        // The panel was only now switched on, so a frame and a layout pass come before its
        // rectangles are read.
        game.Step();
        game.Engine.Ui.Layout();

        // The card is taken by position, as the panel's second child; reordering the children
        // would measure something else.
        var card = panel.Transform.GetChild(1).GameObject.GetComponent<UIRect>()!.WorldRect;
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons);
        Assert.Equal(2, buttons.Count);
        // Card picture px of a world point.
        float Px(float x) => (x - card.XMin) / (card.XMax - card.XMin) * w;
        // World y grows upwards and picture y downwards, so y counts from the card's top edge:
        // YMax gives 0 and YMin gives h.
        float Py(float y) => (card.YMax - y) / (card.YMax - card.YMin) * h;
        foreach (var b in buttons)
        {
            var r = b.Rect.WorldRect;
            Assert.True(Px(r.XMin) >= left && Px(r.XMax) <= right && Py(r.YMax) >= top && Py(r.YMin) <= bottom,
                $"{b.Name} of {panelName} spans x {Px(r.XMin):0}..{Px(r.XMax):0}, y {Py(r.YMax):0}..{Py(r.YMin):0}; the white area is {left}..{right}, {top}..{bottom}");
        }
        var (a, c) = (buttons[0].Rect.WorldRect, buttons[1].Rect.WorldRect);
        Assert.Equal(a.XMax - a.XMin, c.XMax - c.XMin, 3);
        Assert.Equal(a.YMax - a.YMin, c.YMax - c.YMin, 3);
        // The outer edges of the pair must average to the picture's middle: 700 for a 1400 px
        // card, 550 for an 1100 px one.
        Assert.Equal(w / 2, (Px(a.XMin) + Px(c.XMax)) / 2, 1);
    }

    [Theory]
    [MemberData(nameof(Rooms.WindowShapeTests.Shapes), MemberType = typeof(Rooms.WindowShapeTests))]
    public void The_menu_backdrop_is_shown_whole_in_height_and_covers_the_window_at_every_shape(string shape)
    {
        // The rows come from the rooms' shape tests; each shape name must match exactly one entry
        // of Window.All, or Single throws.
        var window = Play.Window.All.Single(w => w.Shape == shape);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        prefs.SetInt(GameKeys.PrivacyNotice, 1);
        var game = new GameHost(prefs);
        game.Engine.Screen.SetSize(window.Width, window.Height);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
        game.Step(2);
        var backdrop = game.Find("Background").GetComponent<Image>()!;
        var canvas = backdrop.GameObject.GetComponentInParent<Canvas>()!;
        Assert.Equal(1080f, backdrop.Rect.Size.Y, 1); // taller is a cropped sky and ground
        // The sides may hang over the canvas, but may fall short of it by half a pixel at most,
        // which allows for rounding.
        Assert.True(backdrop.Rect.Size.X >= canvas.CanvasWidth - 0.5f, $"{backdrop.Rect.Size.X} px wide on a {canvas.CanvasWidth} px canvas");
    }
}
