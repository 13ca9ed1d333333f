/*
 * Plays the whole game from the street, with the buttons and finger moves a child would use, to
 * check that each person is in one room and that what was moved stays where it was left. Street
 * starts a game, Walk goes through the rooms noting who is there, and CarryTo drags one object.
 * After a change of room the tests wait 0.6 s before they look or act. The next launch is played
 * by a second GameHost given the same preference store.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Play;

/// <summary>One of each person in the house, and a house that keeps where everyone and everything was left.</summary>
public class HouseTests
{
    private static GameHost Street(MemoryPreferenceStore? prefs = null, bool remembers = false)
    {
        // A fresh store unless one is passed in, so a test starts without another's saved house;
        // passing the same store twice is what makes the second game a later launch.
        prefs ??= new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        var game = new GameHost(prefs, configure: remembers ? s => s.Settings = JsonSettings.FromJson("""{"houseRemembers": true}""") : null);
        game.Engine.Scenes.LoadScene(GameScenes.OutDoor);
        game.Advance(0.6f);
        return game;
    }

    private static List<string> PeopleHere(GameHost game)
    {
        var found = new List<GameObject>();
        game.Engine.FindGameObjectsWithTag("character", found);
        // Sorted but not made distinct: a person present twice must show up twice for the counting
        // tests.
        return found.Select(o => o.Name).OrderBy(n => n).ToList();
    }

    /// <summary>Through the corridor to the baby room and back, noting who is in each room.</summary>
    private static Dictionary<string, List<string>> Walk(GameHost game)
    {
        // Has to begin in the street, or the first room check fails. It goes forward through the
        // rooms and leaves the game in the baby room, so whatever a test wants to see in the
        // street must be checked before.
        var seen = new Dictionary<string, List<string>>();
        foreach (var (button, room) in new[] { ("Forward", GameScenes.LivingKitchen), ("Forward", GameScenes.MomDadRoom), ("Forward", GameScenes.BathRoom), ("Forward", GameScenes.BabyRoom) })
        {
            seen.TryAdd(game.Scene, PeopleHere(game));
            game.Click(button);
            Assert.Equal(room, game.Scene);
            game.Advance(0.6f);
        }
        // The loop notes a room before leaving it, so the last one is still to be noted.
        seen.TryAdd(game.Scene, PeopleHere(game));
        return seen;
    }

    private static Vector2 Centre(GameObject o) => o.GetComponent<BoxCollider>()!.Bounds.Center;

    /// <summary>
    /// Takes the object by its centre and moves the finger to a world point in eight even parts,
    /// one a frame (i = 4 is halfway), then lets go there.
    /// </summary>
    private static void CarryTo(GameHost game, GameObject o, Vector2 to)
    {
        var from = Centre(o);
        game.Engine.Input.Feed(true, game.Engine.Input.WorldToScreen(from));
        game.Step();
        for (int i = 1; i <= 8; i++)
        {
            game.Engine.Input.Feed(true, game.Engine.Input.WorldToScreen(Vector2.Lerp(from, to, i / 8f)));
            game.Step();
        }
        game.Engine.Input.Feed(false, game.Engine.Input.WorldToScreen(to));
        game.Step();
    }

    [Fact]
    public void Each_of_the_family_is_in_one_room_of_the_house()
    {
        var seen = Walk(Street());
        var everyone = seen.SelectMany(r => r.Value).ToList();
        // Equal counts mean that nobody is in two rooms; the next check adds that nobody is
        // missing and nobody is a stranger.
        Assert.Equal(everyone.Distinct().Count(), everyone.Count);
        Assert.Equal(Family.Members.Select(m => m.Name).OrderBy(n => n), everyone.OrderBy(n => n));
    }

    [Fact]
    public void A_face_tapped_in_the_chooser_brings_that_person_here_from_wherever_they_were()
    {
        var game = Street();
        Assert.DoesNotContain("dad", PeopleHere(game));
        game.Click("characterBtn");
        game.Click(Family.Parents + "Btn");
        game.Advance(0.5f);
        game.Click("dadFace");
        game.Advance(1);
        Assert.Contains("dad", PeopleHere(game));

        var seen = Walk(game);
        // Walk notes the street first, before any button is clicked, so this is still the room dad
        // was called to.
        Assert.Contains("dad", seen[GameScenes.OutDoor]);
        Assert.DoesNotContain("dad", seen[GameScenes.MomDadRoom]);
    }

    [Theory]
    [InlineData("dad", Family.Parents)] // from the parents' room
    [InlineData("boy", Family.Kids)] // already in the street
    public void A_face_dragged_out_of_the_chooser_brings_that_person_to_where_the_finger_let_go(string who, string group)
    {
        var game = Street();
        game.Click("characterBtn");
        game.Click(group + "Btn");
        game.Advance(0.5f);
        var input = game.Engine.Input;
        // Brings the UI rectangles up to date before the face's centre is read from them.
        game.Engine.Ui.Layout();
        var from = input.WorldToScreen(game.Find(who + "Face").GetComponent<UIRect>()!.WorldRect.Center);
        var to = new Vector2(game.Engine.Screen.Width * 0.7f, game.Engine.Screen.Height * 0.3f);
        input.Feed(true, from);
        game.Step();
        for (int i = 1; i <= 10; i++)
        {
            input.Feed(true, Vector2.Lerp(from, to, i / 10f));
            game.Step();
        }
        input.Feed(false, to);
        game.Step();
        game.Advance(1.5f);

        // For the boy, who is in the street already, this shows that he was moved and not added a
        // second time.
        Assert.Equal(1, PeopleHere(game).Count(n => n == who));
        var person = game.Find(who);
        var finger = input.ScreenToWorld(to);
        Assert.InRange(person.Transform.Position.X, finger.X - 0.3f, finger.X + 0.3f);
        // Let go in the air, they fell and stand on what is below.
        var room = RoomSite.Of(game.Engine)!;
        float floor = room.Content.TransformPoint(new Vector2(0, room.FloorTop)).Y;
        // The floor is turned from the room's own units into world height. The upper limit asks
        // for a fall of at least 1 below the finger; the lower one lets the person sink in by no
        // more than 0.05.
        Assert.InRange(person.Transform.Position.Y, floor - 0.05f, finger.Y - 1f);
        Assert.InRange(person.GetComponent<Rigidbody>()!.Velocity.Length(), 0, 0.05f);
        Assert.False(game.Engine.FindObjectOfType<characterController>()!.show);

        var seen = Walk(game);
        Assert.Contains(who, seen[GameScenes.OutDoor]);
        foreach (var (room2, people) in seen)
            if (room2 != GameScenes.OutDoor) Assert.DoesNotContain(who, people);
    }

    [Fact]
    public void Someone_carried_onto_the_forward_arrow_goes_through_with_the_child_and_is_not_left_behind()
    {
        var game = Street();
        var boy = game.Find("boy");
        game.Engine.Ui.Layout();
        var arrow = game.Find("Forward").GetComponent<UIRect>()!.WorldRect.Center;
        CarryTo(game, boy, arrow);
        game.Step(2);
        Assert.Equal(GameScenes.LivingKitchen, game.Scene);
        game.Advance(0.6f);
        Assert.Contains("boy", PeopleHere(game));

        game.Click("Back");
        game.Advance(0.6f);
        Assert.Equal(GameScenes.OutDoor, game.Scene);
        // He went along and was not copied: back in the street, he is gone from there.
        Assert.DoesNotContain("boy", PeopleHere(game));
    }

    [Theory]
    [InlineData(false, false)] // the launch keeps it
    [InlineData(true, true)]   // "the house remembers": the next launch too
    [InlineData(false, true)]
    public void A_thing_carried_about_is_where_it_was_left_when_the_child_comes_back(bool remembers, bool nextLaunch)
    {
        // One store for both launches; whether the second finds the ball moved depends on the
        // setting alone.
        var prefs = new MemoryPreferenceStore();
        var game = Street(prefs, remembers);
        var ball = game.Find("ball");
        float startX = ball.Transform.Position.X;
        CarryTo(game, ball, Centre(ball) + new Vector2(2.5f, 1));
        game.Advance(3);
        var content = game.Find("Content").Transform;
        // Measured in the content's own units, so the places can be compared even if the room is
        // scrolled differently or belongs to another game.
        float leftAt = content.InverseTransformPoint(new Vector2(ball.Transform.Position.X, 0)).X;
        float startAt = content.InverseTransformPoint(new Vector2(startX, 0)).X;
        // Without a clear distance between start and end, "kept" and "forgotten" would look the
        // same below.
        Assert.True(Math.Abs(leftAt - startAt) > 100, "the ball did not move");
        game.Click("Forward");
        game.Advance(0.6f);

        if (nextLaunch) game = Street(prefs, remembers);
        else
        {
            game.Click("Back");
            game.Advance(0.6f);
        }
        Assert.Equal(GameScenes.OutDoor, game.Scene);
        content = game.Find("Content").Transform;
        float now = content.InverseTransformPoint(new Vector2(game.Find("ball").Transform.Position.X, 0)).X;
        // The ball is back at its start in one case, a new launch without the setting. Coming back
        // in the same launch, or relaunching with it, finds the ball where it was left.
        float expected = nextLaunch && !remembers ? startAt : leftAt;
        Assert.Equal(expected, now, 0);
    }
}
