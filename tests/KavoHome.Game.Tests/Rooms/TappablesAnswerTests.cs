using System.Numerics;
using KavoHome.Game.progress;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>
/// Every tappable thing of every room answers a tap where a child sees it: within a frame of the finger lifting,
/// something drawn changes (its place, turn or size, its picture, colour or fill, a text, something shown or
/// hidden, a particle effect, a move under way), beyond what changes by itself while nobody taps.
/// </summary>
public class TappablesAnswerTests
{
    /// <summary>What a child can see of one picture or text.</summary>
    private readonly record struct Look(bool Shown, Vector3 At, float Turn, Vector3 Size, string? Sprite, Color Colour, float Fill, bool Drawn, string? Text, int Moves);

    private static readonly List<Graphic> Graphics = new();
    private static readonly List<ParticleEffect> Effects = new();

    /// <summary>Places are taken in the room's art for what is in it, so the stage settling after a scroll is no answer.</summary>
    private static Dictionary<object, object> Snapshot(Engine e, Transform content)
    {
        var looks = new Dictionary<object, object>();
        lock (Graphics)
        {
            Graphics.Clear();
            e.FindObjectsOfType(Graphics, includeInactive: true);
            foreach (var g in Graphics)
            {
                if (g.IsDestroyed) continue;
                var t = g.Transform;
                var at = t.IsChildOf(content) ? new Vector3(content.InverseTransformPoint(new Vector2(t.Position.X, t.Position.Y)), 0) : t.Position;
                looks[g] = new Look(g.GameObject.ActiveInHierarchy, at, t.Rotation, t.LossyScale, (g as Image)?.Sprite?.Name, g.Color,
                    (g as Image)?.FillAmount ?? 0, g.Enabled, (g as Text)?.Value, e.Tweens.CountOf(g.GameObject));
            }
            Effects.Clear();
            e.FindObjectsOfType(Effects, includeInactive: true);
            foreach (var p in Effects)
                if (!p.IsDestroyed) looks[p] = (p.GameObject.ActiveInHierarchy, p.IsPlaying, p.ParticleCount > 0);
        }
        return looks;
    }

    private static IEnumerable<object> Changed(Dictionary<object, object> before, Dictionary<object, object> after) =>
        after.Where(kv => !before.TryGetValue(kv.Key, out var was) || !Equals(was, kv.Value)).Select(kv => kv.Key)
             .Concat(before.Keys.Where(k => !after.ContainsKey(k)));

    public static TheoryData<string> Rooms() => new(GameScenes.LivingKitchen, GameScenes.OutDoor, GameScenes.MomDadRoom, GameScenes.BathRoom, GameScenes.BabyRoom);

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_tappable_thing_of_the_room_answers_a_tap_within_a_frame(string scene)
    {
        var silent = new List<string>();
        var done = new HashSet<string>();
        int tapped = 0;
        PlayRoom room;
        bool left;
        do
        {
            // Each tap in the room as it starts (one that leads to another room is answered at once).
            left = false;
            room = new PlayRoom(scene, coversUp: true);
            var e = room.Engine;
            var buttons = new List<Button>();
            e.FindObjectsOfType(buttons);
            var roomCanvas = room.Find(RoomBuilder.CanvasName).Transform;
            foreach (var button in buttons.OrderBy(b => b.GameObject.ToString(), StringComparer.Ordinal))
            {
                if (button.IsDestroyed || !button.CanClick || button.Name == AchivementButton.ObjectName) continue;
                // The room's own: the menus drawn over every room (a camera, a parental gate) are not things in it.
                if (!button.Transform.IsChildOf(roomCanvas)) continue;
                if (!done.Add(button.GameObject.ToString())) continue;
                if (button.Transform.IsChildOf(room.Content)) room.Show(room.Local(button.Rect.WorldRect.Center).X);
                room.Settle(0.3f);
                e.Ui.Layout();
                var rect = button.Rect.WorldRect;
                if (!(rect.Width > 0.01f && rect.Height > 0.01f)) continue; // shown at no size: nothing to tap
                var screen = e.Input.WorldToScreen(rect.Center);
                if (screen.X < 0 || screen.Y < 0 || screen.X > e.Screen.Width || screen.Y > e.Screen.Height) continue;
                // Not drawn (a place kept clear, as worn glasses' before they are put on): nothing for a child to tap.
                if (button.GetComponent<Graphic>() is { } own && (own.Color.A == 0 || !own.Enabled)) continue;

                // What changes by itself (a flame, a drifting cloud, the flying star) tells nothing.
                var idle = new HashSet<object>();
                var before = Snapshot(e, room.Content);
                for (int i = 0; i < 20; i++)
                {
                    room.Game.Step();
                    var now = Snapshot(e, room.Content);
                    idle.UnionWith(Changed(before, now));
                    before = now;
                }
                // Where it is now (the flying star flies on), and a thing in front of it takes that touch (and
                // answers, being lifted): then it is not this button's tap.
                e.Ui.Layout();
                screen = e.Input.WorldToScreen(button.Rect.WorldRect.Center);
                if (e.Touch.At(screen).Button != button) continue;
                e.Input.Feed(true, screen);
                room.Game.Step();
                e.Input.Feed(false, screen);
                room.Game.Step();
                room.Game.Step(); // the frame after the finger lifted
                tapped++;
                if (room.Game.Scene != scene) { left = true; break; }
                var answer = Changed(before, Snapshot(e, room.Content)).Where(k => !idle.Contains(k)).ToList();
                if (answer.Count == 0) silent.Add(button.GameObject.ToString());
                // What a tap opened (an offer, the grown-ups' gate, a card over the room) would take the next taps:
                // the next one starts in the room as it starts.
                left = true;
                break;
            }
        }
        while (left);
        Assert.True(tapped >= 5, $"only {tapped} tappables reached in {scene}");
        Assert.True(silent.Count == 0, $"silent taps in {scene}: {string.Join(", ", silent)}");
        Assert.False(room.HasErrors, room.Errors);
    }

    [Fact]
    public void A_locked_present_wobbles_and_shows_the_six_stars_that_open_it()
    {
        var room = new PlayRoom(GameScenes.BabyRoom);
        var present = room.Find("kite_locked");
        room.Show(room.Local(new Vector2(present.Transform.Position.X, present.Transform.Position.Y)).X);
        var button = present.GetComponent<Button>();
        Assert.NotNull(button);
        room.Game.Click(button!);
        var gift = present.GetComponent<LockedGift>()!;
        Assert.True(gift.Wobbling);
        Assert.NotEqual(0, present.Transform.LocalRotation);
        var hint = gift.hint!;
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal(6, Enumerable.Range(0, hint.Transform.ChildCount).Count(i => hint.Transform.GetChild(i).GameObject.GetComponent<Image>()?.Sprite?.Name == "star"));
        room.Settle(2f);
        Assert.Equal(0, present.Transform.LocalRotation, 3);
        Assert.False(hint.ActiveSelf);
        Assert.True(present.ActiveSelf);
    }
}
