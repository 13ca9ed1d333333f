/*
 * Plays the family's faces in the real rooms and checks them in two ways: the state in
 * Expressions.Showing and the picture that is really visible over the person. Each test builds its
 * own PlayRoom, reaches a person's Expressions through FacesOf, then drives the room by finger, by
 * direct calls or frame by frame before reading the face again. Waits are made from the game's own
 * duration constants plus a small margin, so they follow those constants when they change.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms;
using KavoHome.Game.shell;
using KavoHome.Platform;
using Face = KavoHome.Game.play.Expressions.Face;

namespace KavoHome.Game.Tests.Play;

/// <summary>The family's faces on the real rooms: blinks, a tickle, eating, a yawn at bedtime, a smile on a ride.</summary>
public class ExpressionsTests
{
    private static Expressions FacesOf(GameObject person) => person.GetComponent<Expressions>()!;

    /// <summary>The face picture shown over the person's look now, by its sprite's suffix; "" when only the look shows.</summary>
    private static string Shown(GameObject person)
    {
        var f = FacesOf(person);
        for (int i = 0; i < 2; i++)
        {
            // The pattern fails on null as well as on a disabled picture or one under an inactive
            // parent, so a look that is switched off reports no face. Within one look the laugh is
            // asked before the smile and the smile before the blink.
            if (f.happy[i] is { Enabled: true, GameObject.ActiveInHierarchy: true }) return Expressions.HappySuffix;
            if (f.smile[i] is { Enabled: true, GameObject.ActiveInHierarchy: true }) return Expressions.SmileSuffix;
            if (f.blink[i] is { Enabled: true, GameObject.ActiveInHierarchy: true }) return Expressions.BlinkSuffix;
        }
        return "";
    }

    [Theory]
    [InlineData(GameScenes.LivingKitchen)]
    [InlineData(GameScenes.MomDadRoom)]
    [InlineData(GameScenes.BabyRoom)]
    public void Every_person_has_faces_drawn_for_both_looks(string scene)
    {
        var room = new PlayRoom(scene);
        var people = room.Engine.FindGameObjectsWithTag(PlayNames.CharacterTag);
        Assert.NotEmpty(people);
        foreach (var p in people)
        {
            var f = FacesOf(p);
            for (int i = 0; i < 2; i++)
            {
                Assert.True(f.blink[i] != null && f.happy[i] != null && f.smile[i] != null, $"{p.Name} lacks a face on look {i}");
                // A picture with no sprite, or a sprite with no name, turns into "missing" here
                // and fails the check.
                Assert.NotEqual("missing", f.blink[i]!.Sprite?.Name ?? "missing");
            }
            Assert.NotNull(f.giggle?.Clip);
        }
    }

    [Fact]
    public void A_tap_on_a_person_giggles_and_laughs_for_a_moment_then_the_face_comes_back()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var grandma = room.Find("grandma");
        room.Show(grandma);
        room.Settle(0.3f);
        // Read after the settle, so that movement while the room comes to rest is not taken for
        // the tap moving her.
        var at = grandma.Transform.Position;
        var faces = FacesOf(grandma);
        room.Press(PlayRoom.Centre(grandma));
        room.Release();
        Assert.Equal(Face.Happy, faces.Showing);
        Assert.Equal(Expressions.HappySuffix, Shown(grandma));
        Assert.True(faces.giggle!.IsPlaying);
        Assert.Equal(at.X, grandma.Transform.Position.X, 2); // a tap tickles, it does not carry her off
        room.Settle(Expressions.TickleSeconds + 0.2f);
        // Just the laugh is ruled out: a blink may fall on this very frame, so asking for the
        // plain face could fail on timing alone.
        Assert.NotEqual(Face.Happy, faces.Showing);
        Assert.NotEqual(Expressions.HappySuffix, Shown(grandma));
    }

    [Fact]
    public void A_person_carried_across_the_room_is_not_tickled()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var grandma = room.Find("grandma");
        room.Show(grandma);
        room.DropAt(grandma, PlayRoom.Centre(grandma) + new Vector2(2, 0));
        Assert.NotEqual(Face.Happy, FacesOf(grandma).Showing);
    }

    [Fact]
    public void Everyone_blinks_now_and_then_and_opens_the_eyes_again()
    {
        var room = new PlayRoom(GameScenes.MomDadRoom);
        var people = room.Engine.FindGameObjectsWithTag(PlayNames.CharacterTag);
        var blinked = new HashSet<string>();
        int framesShut = 0, frames = 0;
        // 420 frames, which is seven seconds at 60 frames a second; each person in the room has to
        // blink at least once in that time.
        for (int i = 0; i < 60 * 7; i++)
        {
            room.Game.Step();
            frames++;
            foreach (var p in people)
                if (Shown(p) == Expressions.BlinkSuffix) { blinked.Add(p.Name); if (p == people[0]) framesShut++; }
        }
        // The set holds a name once, however many frames or blinks it was seen in, so the two
        // sorted lists match when nobody is left out.
        Assert.Equal(people.Select(p => p.Name).Order(), blinked.Order());
        // A blink is a blink, not a nap: the eyes are open far more than shut.
        Assert.InRange(framesShut, 1, frames / 5);
    }

    [Fact]
    public void The_eating_face_wins_over_a_laugh_and_a_blink()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var dad = room.Find("grandpa");
        var faces = FacesOf(dad);
        Assert.NotNull(faces.eating[0]);
        // The laugh is started first, so that it is still running underneath when the food comes
        // and can return once the food is gone.
        faces.Tickle();
        faces.eating[0]!.SetActive(true); // food in the mouth (the mouths' own tests carry it there)
        room.Game.Step();
        Assert.Equal(Face.Eating, faces.Showing);
        // Eating has its own object, which Shown does not look at; "" therefore means that laugh,
        // smile and blink are all hidden while eating.
        Assert.Equal("", Shown(dad));
        faces.eating[0]!.SetActive(false);
        room.Game.Step();
        Assert.Equal(Face.Happy, faces.Showing);
    }

    [Fact]
    public void A_person_put_to_bed_yawns_before_the_sleeping_face()
    {
        var room = new PlayRoom(GameScenes.MomDadRoom);
        var bedObject = room.Find("surfaceCol1");
        var bed = bedObject.GetComponent<bedCollider>()!;
        var c = room.Find("mom");
        room.Show(bedObject);
        room.Show(c);
        room.Show(bedObject);
        room.Carry(c, PlayRoom.Centre(bedObject));
        // Checked before the finger lets go: the yawn begins while she is still being held over
        // the bed.
        Assert.True(bed.Yawning);
        Assert.Equal("mom" + bedCollider.YawnSuffix, bed.yawn!.Sprite!.Name);
        room.Release();
        room.Settle(bedCollider.YawnSeconds + 0.2f);
        Assert.False(bed.Yawning);
        Assert.True(bed.BedSheet!.ActiveSelf);
        // The sleeping face is the sprite with the person's bare name, the yawn the same name with
        // the suffix, so this also shows that the yawn gave way.
        Assert.Equal("mom", bed.characterFace!.Sprite!.Name);
    }

    [Fact]
    public void A_person_set_in_the_bath_smiles_and_keeps_smiling_while_it_moves()
    {
        var room = new PlayRoom(GameScenes.BathRoom);
        var girl = room.Find("girl");
        var tub = room.Find(RoomNames.BathRoom.Tub);
        var bathers = room.Find(RoomNames.BathRoom.Tub + "_bathers").Transform;
        // Seated by a direct call and without a finger, so the smile comes from boarding and not
        // from a tap.
        Ride.SeatIn(girl, bathers, Vector2.Zero);
        room.Game.Step();
        Assert.Equal(Face.Smile, FacesOf(girl).Showing);
        Assert.Equal(Expressions.SmileSuffix, Shown(girl));
        room.Settle(Expressions.BoardedSmileSeconds + 0.3f);
        Assert.NotEqual(Face.Smile, FacesOf(girl).Showing); // the tub stands still: the smile settles
        for (int i = 0; i < 10; i++)
        {
            var p = bathers.LocalPosition;
            // The holder is moved and not the girl: 2 local units a frame, 20 in all, so that she
            // is carried along by what she sits in.
            bathers.LocalPosition = new Vector3(p.X + 2, p.Y, p.Z);
            room.Game.Step();
        }
        Assert.Equal(Face.Smile, FacesOf(girl).Showing); // carried along: smiling
    }
}
