using KavoHome.Game.progress;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Progress;

/// <summary>The toast and the unlock notice each have their own place, clear of the trophy panel's title, with the achievement's icon.</summary>
public class AchievementNoticePlaceTests
{
    [Fact]
    public void Toast_and_unlock_notice_show_their_icon_and_texts_and_cover_neither_each_other_nor_the_panel_title()
    {
        var a = new AchievementGame();
        a.ShowPanelOnce();       // fills the tables; its own score of the bronze trophy shows a toast
        a.Game.Advance(3f);      // that toast is over
        a.OpenPanel();           // scores again, with the panel open
        a.Game.Advance(0.2f);
        Assert.True(a.Toast.ActiveSelf);
        a.Updater.Add("Car", 250); // crosses the target: the unlock notice, while the toast still shows
        a.Game.Step();
        Assert.True(a.Notice.ActiveSelf);
        a.Engine.Ui.Layout();

        var toast = a.Toast.GetComponent<AchivementUnlockNotification>()!;
        var notice = a.Notice.GetComponent<AchivementUnlockNotification>()!;
        // The behaviour's texts, as they were.
        Assert.Equal("BronzeFree", toast.descriptionText!.Value);
        Assert.Equal("7", toast.alreadyPoints!.Value);
        Assert.Equal("+7", toast.addingPoints!.Value);
        Assert.Equal("Car is Unlocked", notice.descriptionText!.Value);
        Assert.Equal(AchievementsUi.IconName("BronzeFree", complete: false), toast.icon!.Sprite?.Name);
        Assert.Equal(AchievementsUi.IconName("Car", complete: true), notice.icon!.Sprite?.Name);
        Assert.True(toast.icon.Enabled && notice.icon.Enabled);

        var title = a.Panel.Transform.Find("Card/Title")!.GameObject.GetComponent<UIRect>()!.WorldRect;
        var toastRect = a.Toast.GetComponent<UIRect>()!.WorldRect;
        var noticeRect = a.Notice.GetComponent<UIRect>()!.WorldRect;
        Assert.False(toastRect.Overlaps(title), "the toast covers the panel's title");
        Assert.False(noticeRect.Overlaps(title), "the unlock notice covers the panel's title");
        Assert.False(toastRect.Overlaps(noticeRect), "the toast and the unlock notice pile on each other");
        // Both wholly in the window.
        var screen = a.Engine.Input.ScreenToWorld(System.Numerics.Vector2.Zero);
        var far = a.Engine.Input.ScreenToWorld(new System.Numerics.Vector2(a.Engine.Screen.Width, a.Engine.Screen.Height));
        foreach (var r in new[] { toastRect, noticeRect })
            Assert.True(r.XMin >= Math.Min(screen.X, far.X) && r.XMax <= Math.Max(screen.X, far.X) && r.YMin >= Math.Min(screen.Y, far.Y) && r.YMax <= Math.Max(screen.Y, far.Y), $"{r} leaves the window");
    }

    [Fact]
    public void A_key_outside_the_list_shows_its_toast_without_an_icon()
    {
        var a = new AchievementGame();
        var toast = a.Toast.GetComponent<AchivementUnlockNotification>()!;
        toast.ShowIcon("NoSuchKey", complete: false);
        Assert.False(toast.icon!.Enabled);
        toast.ShowIcon("Dog", complete: false);
        Assert.True(toast.icon.Enabled);
    }
}
