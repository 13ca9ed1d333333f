/*
 * Checks where the trophy toast and the unlock notice appear, what they show and when they may be
 * seen. The layout test scores two trophies in a real room, reads the texts and icons of both
 * notices, then compares their world rectangles with those of the counters, the trophy button and
 * the window. The tests on timing, icons and rows run on an AchievementGame instead, which opens
 * and closes the trophy panel. Rectangles are current only after a layout pass, so the layout test
 * calls Ui.Layout before it reads them.
 */
using System.Numerics;
using KavoHome.Game.progress;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Progress;

/// <summary>
/// The toast and the unlock notice: the trophy's picture, its title as the panel shows it and the points; each in a
/// place of its own that covers neither the star bar nor the hearts counter (in their corners or down in the floor
/// strip) nor the trophy button, at every window shape; and held back, unseen, while the trophy panel is open.
/// </summary>
public class AchievementNoticePlaceTests
{
    /// <summary>
    /// Passes only the shape's name. The test finds the window again with Single, which throws
    /// unless exactly one entry of Window.All has that shape, so shapes must stay unique there.
    /// </summary>
    public static TheoryData<string> Shapes() => new(Window.All.Select(w => w.Shape));

    /// <summary>
    /// Throws with the parent's name in the message, so a renamed or missing child fails clearly
    /// rather than as a null reference further on.
    /// </summary>
    private static GameObject Child(GameObject o, string name) =>
        o.Transform.Find(name)?.GameObject ?? throw new Xunit.Sdk.XunitException($"{o} has no child '{name}'");

    private static Rect WorldRect(GameObject o) => o.GetComponent<UIRect>()!.WorldRect;

    /// <summary>Where a counter is drawn with its middle at canvas height <paramref name="y"/>, as the child sees it.</summary>
    private static Rect CounterAt(PlayRoom room, GameObject counter, float y)
    {
        // Moves only the height and keeps x and z. The first layout pass makes the rectangle
        // follow the move; the second, after the old position is put back, leaves the room as it
        // was for the next measurement.
        var t = counter.Transform;
        var keep = t.LocalPosition;
        t.LocalPosition = new Vector3(keep.X, y, keep.Z);
        room.Engine.Ui.Layout();
        var r = WorldRect(counter);
        t.LocalPosition = keep;
        room.Engine.Ui.Layout();
        return r;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Notices_show_picture_title_and_points_and_cover_no_counter_nor_the_trophy_button(string shape)
    {
        var w = Window.All.Single(x => x.Shape == shape);
        var room = new PlayRoom(GameScenes.LivingKitchen, window: w);
        var updater = AchievementUpdater.Instance!;
        var toastObject = updater.achivementUpdateNotification!;
        var noticeObject = updater.achivementUnlockNotification!;
        // 50 points leave Truck short of its target, so this one raises the toast, while Rocket
        // raises the notice. Both are then up together, which the overlap check below needs.
        updater.Add("Truck", 50);
        updater.Add("Rocket", 60); // past its target of 50: the unlock notice
        room.Settle(0.2f);
        Assert.True(toastObject.ActiveInHierarchy && noticeObject.ActiveInHierarchy);
        // Scale one means a notice is really drawn. Being active is not enough, since a notice
        // held back by the open panel is active at scale zero.
        Assert.Equal(Vector3.One, toastObject.Transform.LocalScale);
        Assert.Equal(Vector3.One, noticeObject.Transform.LocalScale);

        var toast = toastObject.GetComponent<AchivementUnlockNotification>()!;
        var notice = noticeObject.GetComponent<AchivementUnlockNotification>()!;
        Assert.Equal("Vroom Vroom", toast.descriptionText!.Value);
        // The points stand as the score before the gain and the gain itself: "0" and "+50" for a
        // first score of 50.
        Assert.Equal(("0", "+50"), (toast.alreadyPoints!.Value, toast.addingPoints!.Value));
        Assert.Equal(AchievementsUi.IconName("Truck", complete: false), toast.icon!.Sprite?.Name);
        Assert.Equal("To the Stars is Unlocked", notice.descriptionText!.Value);
        Assert.Equal(("0", "+60"), (notice.alreadyPoints!.Value, notice.addingPoints!.Value));
        Assert.Equal(AchievementsUi.IconName("Rocket", complete: true), notice.icon!.Sprite?.Name);
        Assert.True(toast.icon.Enabled && notice.icon.Enabled);

        room.Engine.Ui.Layout();
        var toastRect = WorldRect(toastObject);
        var noticeRect = WorldRect(noticeObject);
        Assert.False(toastRect.Overlaps(noticeRect), "the toast and the unlock notice pile on each other");
        var bar = room.Find(RoomStars.BarName);
        var hearts = room.Find(RoomHearts.CounterName);
        // Each counter is measured at both heights it can take, whichever it has now, so the
        // notices must keep clear of the corner and the floor strip alike.
        var covered = new List<(string What, Rect Rect)>
        {
            ("the star bar in its corner", CounterAt(room, bar, RoomStars.BarY)),
            ("the star bar in the floor strip", CounterAt(room, bar, RoomBuilder.NavButtonY)),
            ("the hearts counter in its corner", CounterAt(room, hearts, RoomHearts.CounterY)),
            ("the hearts counter in the floor strip", CounterAt(room, hearts, RoomBuilder.NavButtonY)),
            ("the trophy button", WorldRect(room.Find(AchivementButton.ObjectName))),
        };
        foreach (var (what, rect) in covered)
        {
            Assert.False(toastRect.Overlaps(rect), $"at {shape} the toast {toastRect} covers {what} {rect}");
            Assert.False(noticeRect.Overlaps(rect), $"at {shape} the unlock notice {noticeRect} covers {what} {rect}");
        }
        // Two opposite screen corners turned into world points bound the window. Min and Max below
        // keep the test right whichever way each axis runs between screen and world.
        var corner = room.Engine.Input.ScreenToWorld(Vector2.Zero);
        var far = room.Engine.Input.ScreenToWorld(new Vector2(room.Engine.Screen.Width, room.Engine.Screen.Height));
        foreach (var r in new[] { toastRect, noticeRect })
            Assert.True(r.XMin >= Math.Min(corner.X, far.X) && r.XMax <= Math.Max(corner.X, far.X) && r.YMin >= Math.Min(corner.Y, far.Y) && r.YMax <= Math.Max(corner.Y, far.Y), $"{r} leaves the window at {shape}");
    }

    [Fact]
    public void While_the_trophy_panel_is_open_the_notices_wait_unseen_and_show_their_full_time_once_it_closes()
    {
        var a = new AchievementGame();
        a.OpenPanel();                 // its opening completes the bronze trophy: the unlock notice
        a.Updater.Add("Car", 50);      // and this scores below the car's target: a toast
        // Three seconds is longer than the two a notice stays up, so finding both still active
        // proves that their time does not run while the panel hides them.
        a.Game.Advance(3f);
        Assert.True(a.Toast.ActiveSelf && a.Notice.ActiveSelf, "both wait while the panel is open");
        Assert.Equal(Vector3.Zero, a.Toast.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, a.Notice.Transform.LocalScale);
        var chime = a.Notice.Transform.Find("Chime")!.GameObject.GetComponent<AudioSource>()!;
        // The chime waits with the notice, so the sound comes when the child can see what it is
        // for.
        Assert.False(chime.IsPlaying);

        a.ClosePanel();
        a.Game.Step();
        Assert.Equal(Vector3.One, a.Toast.Transform.LocalScale);
        Assert.Equal(Vector3.One, a.Notice.Transform.LocalScale);
        Assert.True(chime.IsPlaying);
        Assert.Equal("Car Trip", a.Toast.GetComponent<AchivementUnlockNotification>()!.descriptionText!.Value);
        Assert.Equal("Bronze Trophy is Unlocked", a.Notice.GetComponent<AchivementUnlockNotification>()!.descriptionText!.Value);
        // Together with the single step above, this stays just under two seconds. The next 0.4 s
        // brings it to about 2.2 s, past the end for both.
        a.Game.Advance(1.8f);
        Assert.True(a.Toast.ActiveSelf && a.Notice.ActiveSelf, "each shows its two seconds once it can be seen");
        a.Game.Advance(0.4f);
        Assert.False(a.Notice.ActiveSelf);
        Assert.False(a.Toast.ActiveSelf);
    }

    [Fact]
    public void A_key_outside_the_list_shows_its_toast_without_an_icon()
    {
        var a = new AchievementGame();
        var toast = a.Toast.GetComponent<AchivementUnlockNotification>()!;
        // An unknown key must switch the image off rather than throw. The known key afterwards
        // shows that the same toast recovers and that the icon does not stay off.
        toast.ShowIcon("NoSuchKey", complete: false);
        Assert.False(toast.icon!.Enabled);
        toast.ShowIcon("Dog", complete: false);
        Assert.True(toast.icon.Enabled);
    }

    [Fact]
    public void Every_row_shows_a_heart_beside_its_reward_as_claims_pay_hearts()
    {
        var a = new AchievementGame();
        a.OpenPanel();
        // Both images are looked up by child name in each row, so a row lacking either one fails
        // in Child with the name it missed.
        foreach (var row in a.Manager.achievementsRows)
        {
            Assert.Equal("heart", Child(row, "RewardHeart").GetComponent<Image>()!.Sprite!.Name);
            Assert.Equal("heart", Child(row, "RewardImage").GetComponent<Image>()!.Sprite!.Name);
        }
    }
}
