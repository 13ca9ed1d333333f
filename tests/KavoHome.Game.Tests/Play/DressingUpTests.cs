/*
 * Plays whole dressing-up stories in a running game: a door is opened, a thing is carried to a
 * person's face, and the test checks who wears it, where it sits and at what scale. The helpers
 * build on each other: Room starts the game in a scene, Show scrolls to an object, Carry performs
 * a complete drag, and Eyes gives the point on which placement is judged. What is worn is also
 * kept in the preference store, so some tests prepare, read or reopen that store around a game.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Play;

/// <summary>Things to wear from the parents' wardrobe and the baby room's box, put on, kept and pulled off.</summary>
public class DressingUpTests
{
    private const string Hat = "hat_straw";

    private static GameHost Room(IPreferenceStore store, string scene = GameScenes.MomDadRoom)
    {
        // The configure callback runs before the launch is prepared, so the game starts with this
        // store. GameHost.Prefs still refers to the host's own memory store, so tests must read
        // the one they passed in.
        var game = new GameHost(configure: s => s.Prefs = store);
        game.Engine.Screen.SetSize(1920, 1080);
        game.Engine.Scenes.LoadScene(scene);
        game.Step();
        game.Advance(0.6f);
        return game;
    }

    /// <summary>
    /// Opens the database at the path and writes both settings into it, so a later launch can open
    /// the same file and find them. The caller disposes it.
    /// </summary>
    private static SqlitePreferenceStore Store(string path, bool remembers)
    {
        var store = SqlitePreferenceStore.Open(path, new Log());
        store.SetInt(GameKeys.PrivacyPolicy, 1);
        store.SetInt(GameKeys.HouseRemembers, remembers ? 1 : 0);
        return store;
    }

    private static void Show(GameHost game, GameObject o)
    {
        var stage = DragAndDrop.Instance!.CurrentScroll!;
        // The scroll works in the content's own coordinates, so the world centre is converted
        // before its x is used.
        PlayRoom.Show(stage, stage.Content!.InverseTransformPoint(PlayRoom.Centre(o)).X);
        game.Advance(0.3f);
    }

    /// <summary>
    /// A complete drag at one frame a step: press, eight moves, release. The target is where the
    /// finger ends, and the thing keeps its distance from the finger, so with a grip other than the
    /// centre the thing's centre does not end at the target.
    /// </summary>
    private static void Carry(GameHost game, GameObject o, Vector2 to, Vector2? from = null)
    {
        var input = game.Engine.Input;
        var start = from ?? PlayRoom.Centre(o);
        input.Feed(true, input.WorldToScreen(start));
        game.Step();
        for (int i = 1; i <= 8; i++)
        {
            input.Feed(true, input.WorldToScreen(Vector2.Lerp(start, to, i / 8f)));
            game.Step();
        }
        input.Feed(false, input.WorldToScreen(to));
        game.Step();
    }

    /// <summary>
    /// A person's last child is the sitting look, and it is active just while they sit.
    /// </summary>
    private static bool Seated(GameObject c) => c.Transform.GetChild(c.Transform.ChildCount - 1).GameObject.ActiveSelf;

    /// <summary>
    /// The standing look comes right before the sitting one. With three children, index 2 is shown
    /// when seated and index 1 otherwise.
    /// </summary>
    private static GameObject Look(GameObject c) => c.Transform.GetChild(c.Transform.ChildCount - (Seated(c) ? 1 : 2)).GameObject;

    /// <summary>The middle between the eyes of the look <paramref name="c"/> shows, in the world.</summary>
    private static Vector2 Eyes(GameObject c)
    {
        var m = Family.Get(c.Name);
        bool seated = Seated(c);
        // Measured in the look's own space from its bottom: the height of the look minus the
        // distance from its top to the eyes. The sitting face is also shifted sideways.
        // TransformPoint then applies the look's place and scale.
        return Look(c).Transform.TransformPoint(new Vector2(seated ? Family.SitFaceAcross : 0, (seated ? m.SitHeight : m.StandHeight) - m.EyesFromTop));
    }

    /// <summary>Worn on the head: on the look shown, its middle over the eyes and its bottom above them, below the picture's top.</summary>
    private static void AssertOnHead(GameObject thing, GameObject person)
    {
        Assert.Same(person, thing.GetComponent<Wearable>()!.Wearer);
        // The thing hangs on the look, not on the person, so a change between sitting and standing
        // has to move it to the other look.
        Assert.Same(Look(person).Transform, thing.Transform.Parent);
        var eyes = Eyes(person);
        var box = PlayRoom.Box(thing);
        var look = PlayRoom.Box(person);
        Assert.InRange(box.Center.X, eyes.X - 0.3f, eyes.X + 0.3f);
        Assert.InRange(box.Min.Y, eyes.Y, eyes.Y + 0.6f);
        Assert.True(box.Min.Y < look.Max.Y + 0.2f, "the hat sits on the head, not above it");
    }

    /// <summary>Dad sat in the rocking chair; the wardrobe's left door open.</summary>
    private static GameObject DadSeated(GameHost game)
    {
        var dad = game.Find("dad");
        var chair = game.Find("chair");
        Show(game, chair);
        var top = PlayRoom.Box(chair);
        // Let go 1.5 above the chair's top, so dad falls onto it in the time that follows.
        Carry(game, dad, new Vector2(top.Center.X, top.Max.Y + 1.5f));
        game.Advance(0.6f);
        // Checks the preparation itself, so a failed sit is not mistaken for a fault in the
        // wearing that comes after.
        Assert.True(Seated(dad), "dad sits in the chair");
        return dad;
    }

    private static GameObject HatOn(GameHost game, GameObject person)
    {
        var wardrobe = game.Find("safe_left");
        // The door has to be scrolled into view first, because Click throws for a button that is
        // off the screen.
        Show(game, wardrobe);
        game.Click("safe_left");
        game.Advance(0.5f);
        var hat = game.Find(Hat);
        // Half a unit above the eyes, over the hair, where a hat would be let go.
        var head = Eyes(person) + new Vector2(0, 0.5f);
        Carry(game, hat, head);
        game.Advance(0.5f);
        return hat;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hat_dropped_on_a_seated_person_sits_on_the_head_and_stays_after_a_restart_only_with_the_house_remembering(bool remembers)
    {
        // A fresh name for each run keeps the two cases, and runs at the same time, from sharing a
        // database.
        string path = Path.Combine(Path.GetTempPath(), $"kavo-dress-{Guid.NewGuid():N}.db");
        try
        {
            var store = Store(path, remembers);
            var game = Room(store);
            var dad = DadSeated(game);
            var hat = HatOn(game, dad);
            AssertOnHead(hat, dad);
            // Standing up (lifted off the chair), the hat goes with the head.
            // Taken by the knees: a press on the head would take the hat.
            var knees = PlayRoom.Centre(dad) - new Vector2(0, 0.9f);
            Carry(game, dad, knees + new Vector2(-2.5f, 0.3f), from: knees);
            game.Advance(1f);
            Assert.False(Seated(dad));
            AssertOnHead(hat, dad);
            // Out of the room and back in the same visit: still worn.
            game.Click("Forward");
            game.Advance(0.6f);
            game.Click("Back");
            game.Advance(0.6f);
            // Both are looked up by name again, because the room has been left and entered anew.
            // This holds in both cases: the setting matters for a restart, not for going from room
            // to room.
            AssertOnHead(game.Find(Hat), game.Find("dad"));
            game.Advance(0.1f);
            // Closed before the file is opened again, as quitting the game would do.
            store.Dispose();

            // Opened directly and not through Store, so the settings of the second launch come
            // from the file as the first one left it.
            using var reopened = SqlitePreferenceStore.Open(path, new Log());
            var again = Room(reopened);
            var hatAgain = again.Find(Hat);
            if (remembers) AssertOnHead(hatAgain, again.Find("dad"));
            else
            {
                Assert.Null(hatAgain.GetComponent<Wearable>()!.Wearer);
                // Nothing worn is not enough: without the setting no outfit may be left in the
                // store either.
                Assert.Equal("", reopened.GetString(Wearable.PreferenceKey, ""));
            }
        }
        finally
        {
            // The reopened store belongs to the try block and is disposed on leaving it, so the
            // file is released before this deletion.
            if (File.Exists(path)) File.Delete(path);
        }
    }

    [Fact]
    public void A_worn_hat_pulled_away_comes_off_and_is_forgotten()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(GameKeys.PrivacyPolicy, 1);
        store.SetInt(GameKeys.HouseRemembers, 1);
        var game = Room(store);
        var dad = DadSeated(game);
        var hat = HatOn(game, dad);
        AssertOnHead(hat, dad);
        // Entries have the form thing=person, so this also shows that the outfit was stored before
        // the pull is tested.
        Assert.Contains("hat_straw=dad", store.GetString(Wearable.PreferenceKey, ""));

        Carry(game, hat, PlayRoom.Centre(hat) + new Vector2(2.5f, 0));
        game.Advance(1.5f);
        var w = hat.GetComponent<Wearable>()!;
        Assert.Null(w.Wearer);
        // A worn thing's parent is a look and its grandparent the person, so this shows the hat
        // has left dad altogether.
        Assert.NotSame(dad.Transform, hat.Transform.Parent?.Parent);
        Assert.DoesNotContain("hat_straw", store.GetString(Wearable.PreferenceKey, ""));
        // It fell: it lies lower than the head it came off.
        Assert.True(PlayRoom.Box(hat).Max.Y < Eyes(dad).Y, "the hat fell after it was pulled off");
        // Wearing scales a thing to the wearer's face; off the head it has to be back at its own
        // size.
        Assert.Equal(Vector3.One, hat.Transform.LocalScale);
    }

    [Fact]
    public void A_stored_entry_that_cannot_be_read_is_skipped_with_a_log_line_and_the_rest_worn()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(GameKeys.PrivacyPolicy, 1);
        store.SetInt(GameKeys.HouseRemembers, 1);
        // One good entry and four bad: no equals sign, a person who does not exist, no thing, and
        // two equals signs. Hence the four log lines below, while the first entry still takes
        // effect.
        store.SetString(Wearable.PreferenceKey, "hat_straw=dad;junk;crown=nobody;=dad;a=b=c");
        var game = Room(store);
        var hat = game.Find(Hat);
        Assert.Same(game.Find("dad"), hat.GetComponent<Wearable>()!.Wearer);
        Assert.Equal(4, game.Log.Count("outfits: an entry that cannot be read was left out"));
        Assert.Null(game.Find("crown").GetComponent<Wearable>()!.Wearer);
    }

    /// <summary><paramref name="thing"/> taken from behind the left door of the wardrobe or the baby room's toy cupboard and let go on <paramref name="who"/>'s eyes.</summary>
    private static (GameHost Game, GameObject Person, GameObject Thing) Wearing(string scene, string thing, string who)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(GameKeys.PrivacyPolicy, 1);
        foreach (var corner in new[] { GameKeys.BathRoom, GameKeys.BabyPart }) store.SetInt(corner, 1);
        var game = Room(store, scene);
        var person = game.Find(who);
        var o = game.Find(thing);
        // Outside the parents' room the things are behind the toy cupboard's left door. In the
        // wardrobe the scarf is behind the right door and the rest behind the left.
        var door = scene != GameScenes.MomDadRoom ? "toyCupboard_leftDoor" : thing == "scarf_red" ? "safe_right" : "safe_left";
        Show(game, game.Find(door));
        game.Click(door);
        game.Advance(0.5f);
        Show(game, o);
        Show(game, person);
        // The eyes are worked out after the last scroll, since scrolling moves the person in the
        // world. Hats and scarves are let go here too, so their final place comes from the thing
        // and not from the finger.
        Carry(game, o, Eyes(person));
        game.Advance(0.5f);
        Assert.Same(person, o.GetComponent<Wearable>()!.Wearer);
        return (game, person, o);
    }

    [Theory]
    [InlineData(GameScenes.MomDadRoom, "glasses_round", "mom", WornAt.Eyes)]
    [InlineData(GameScenes.BabyRoom, "hat_party", "toddler", WornAt.Head)]
    [InlineData(GameScenes.BabyRoom, "cape", "baby", WornAt.Neck)]
    public void Each_thing_goes_to_its_own_place_on_the_face_for_that_persons_size(string scene, string thing, string who, WornAt at)
    {
        var (game, person, o) = Wearing(scene, thing, who);
        var eyes = Eyes(person);
        var box = PlayRoom.Box(o);
        Assert.InRange(box.Center.X, eyes.X - 0.3f, eyes.X + 0.3f);
        switch (at)
        {
            case WornAt.Eyes: Assert.InRange(box.Center.Y, eyes.Y - 0.05f, eyes.Y + 0.05f); break;
            case WornAt.Head: Assert.True(box.Min.Y > eyes.Y); break;
            default: Assert.True(box.Max.Y < eyes.Y); break;
        }
        // The things are drawn for a grown-up's face, so the scale is the ratio of the eye gaps: a
        // face with half the gap gets the thing at half size.
        float scale = Family.Get(who).EyeGap / Wearable.GrownUpEyeGap;
        // Dividing by the look's own world scale leaves just the thing's scale on that look,
        // whatever its parents add.
        Assert.Equal(scale, o.Transform.LossyScale.X / Look(person).Transform.LossyScale.X, 2);
    }

    // The sleeping faces on the sheets are all drawn alike: the shut eyes 130 px below the top of the 290 x 250 picture.
    [Theory]
    [InlineData(GameScenes.MomDadRoom, Hat, "dad", "surfaceCol1", WornAt.Head)]
    [InlineData(GameScenes.MomDadRoom, "glasses_round", "mom", "surfaceCol2", WornAt.Eyes)]
    [InlineData(GameScenes.BabyRoom, "hat_party", "toddler", "bed_col", WornAt.Head)]
    [InlineData(GameScenes.MomDadRoom, "scarf_red", "mom", "surfaceCol1", WornAt.Neck)]
    public void Put_to_bed_a_sleeper_shows_the_hat_or_glasses_on_the_sleeping_face_and_wears_them_again_on_waking(string scene, string thing, string who, string bedName, WornAt at)
    {
        var (game, person, o) = Wearing(scene, thing, who);
        var bedObject = game.Find(bedName);
        var bed = bedObject.GetComponent<bedCollider>()!;
        Show(game, bedObject);
        // Lifted by the legs, clear of what is worn on the body.
        var legs = new Vector2(PlayRoom.Centre(person).X, PlayRoom.Box(person).Min.Y + 0.3f);
        // The finger aims beside the bed's centre by as much as the grip is off the person's
        // centre, so it is the person's centre that arrives over the bed.
        Carry(game, person, PlayRoom.Centre(bedObject) + (legs - PlayRoom.Centre(person)), legs);
        // Sleep begins after the yawn, so the wait has to outlast it.
        game.Advance(bedCollider.YawnSeconds + 0.3f);
        Assert.Same(person, bed.SleepedCharacter);
        Assert.False(person.ActiveSelf);
        var wearable = o.GetComponent<Wearable>()!;
        Assert.Same(person, wearable.Wearer);
        var face = bed.characterFace!;
        if (at == WornAt.Neck)
        {
            // Under the sheet: it stays on the sleeper, hidden with them.
            Assert.False(wearable.OnSleeper);
            Assert.False(o.ActiveInHierarchy);
        }
        else
        {
            Assert.True(wearable.OnSleeper);
            // The sleeper is inactive, which would hide anything under them, so the thing has to
            // move to the face on the sheet to stay visible.
            Assert.Same(face.Transform, o.Transform.Parent);
            Assert.True(o.ActiveInHierarchy);
            var r = face.Rect.WorldRect;
            // The distance is a fraction of the face's height counted down from its top; 130 of
            // 250 px, for instance, is 0.52.
            var eyes = new Vector2(r.Center.X, r.YMax - r.Height * Family.BedFaceEyesFromTop);
            var box = PlayRoom.Box(o);
            Assert.InRange(box.Center.X, eyes.X - 0.05f, eyes.X + 0.05f);
            if (at == WornAt.Eyes) Assert.InRange(box.Center.Y, eyes.Y - 0.05f, eyes.Y + 0.05f);
            else
            {
                Assert.InRange(box.Min.Y, eyes.Y, eyes.Y + r.Height * 0.5f);
                Assert.True(box.Min.Y < r.YMax, "the hat sits on the sleeping head, not above it");
            }
            // Sized for the face on the sheet, whoever sleeps there.
            float gap = face.Rect.Size.X * Family.BedFaceEyeGap;
            // The face is the parent, so the local scale is enough here. The gap comes from the
            // face's own width, not from the person's measurements as it does when awake.
            Assert.Equal(gap / Wearable.GrownUpEyeGap, o.Transform.LocalScale.X, 3);
        }
        // Woken by a tap on the sleeper: back on the standing look, at its place for that person.
        bed.AwakeCharacter();
        game.Advance(0.3f);
        Assert.True(person.ActiveInHierarchy);
        Assert.False(wearable.OnSleeper);
        Assert.Same(person, wearable.Wearer);
        Assert.Same(Look(person).Transform, o.Transform.Parent);
        // The scale for the sheet has to be replaced on waking, or the thing would keep the size
        // of the sleeping face.
        Assert.Equal(Family.Get(who).EyeGap / Wearable.GrownUpEyeGap, o.Transform.LocalScale.X, 3);
        if (at == WornAt.Head) AssertOnHead(o, person);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
