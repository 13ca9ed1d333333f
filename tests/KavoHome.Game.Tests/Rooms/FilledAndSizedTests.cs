/*
 * Loads whole rooms through PlayRoom and measures the world rectangles and draw orders of their
 * art, so that a picture which is present but hidden, misplaced or out of scale fails a test.
 * RectOf gives the rectangle of one named object, while Drawn and Around together give the bounds
 * of a thing made of several images. The tests let a room settle or step where something has to
 * move or appear first, then compare rectangles by containment, overlap or ratio, and draw orders
 * for what lies in front.
 */
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>The art a child looks into or beside: shelves with something on them, a toy of a toy's size, a won toy in front.</summary>
public class FilledAndSizedTests
{
    private static UIRect RectOf(PlayRoom room, string name) => room.Find(name).GetComponent<UIRect>()!;

    /// <summary>
    /// Collects the object's own rectangle and those below it, then drops what puts no picture on
    /// screen, so that empty holders and hidden parts neither stretch the bounds nor count in a
    /// draw order check.
    /// </summary>
    private static List<UIRect> Drawn(GameObject o)
    {
        var rects = new List<UIRect>();
        o.GetComponentsInChildren(rects);
        // The negated pattern also matches a missing Image, so a rectangle without one goes the
        // same way as an Image without a sprite.
        rects.RemoveAll(r => r.GetComponent<Image>() is not { Sprite: not null } || !r.GameObject.ActiveInHierarchy);
        return rects;
    }

    /// <summary>
    /// Grows one rectangle over all the given ones. It starts inside out, so the first rectangle
    /// replaces all four sides; the result has a meaning only when there is at least one.
    /// </summary>
    private static Rect Around(IEnumerable<UIRect> rects)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in rects)
        {
            var w = r.WorldRect;
            (x0, y0, x1, y1) = (Math.Min(x0, w.Min.X), Math.Min(y0, w.Min.Y), Math.Max(x1, w.Max.X), Math.Max(y1, w.Max.Y));
        }
        return new Rect(x0, y0, x1, y1);
    }

    [Fact]
    public void The_open_fridge_shows_something_on_every_shelf_inside_it_and_clear_of_its_door()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var name = RoomNames.LivingKitchen.Fridge;
        LivingKitchenTests.Tap(room, room.Find(name));
        room.Settle(0.5f);
        var body = RectOf(room, name + "_body");
        var door = RectOf(room, name);
        // The shelves are numbered from 1 without a gap, and the first missing number ends the
        // loop. With three shelves it stops at i = 4, which is what i > 3 asks for; a missing
        // second shelf would stop it at 2 and fail.
        for (int i = 1; ; i++)
        {
            if (room.Engine.Find($"{name}_shelf{i}") is not { } shelf) { Assert.True(i > 3, "the fridge has three shelves"); break; }
            // A child without an Image does not count as something on the shelf.
            var held = PlayRoom.ChildrenOf(shelf).Where(o => o.GetComponent<Image>() != null).ToList();
            Assert.True(held.Count > 0, $"shelf {i} of the open fridge is empty");
            foreach (var thing in held)
            {
                var r = thing.GetComponent<UIRect>()!;
                Assert.True(thing.ActiveInHierarchy);
                // Both rectangles are upright, so having the two opposite corners inside proves
                // that the whole thing is inside.
                Assert.True(body.WorldRect.Contains(r.WorldRect.Min) && body.WorldRect.Contains(r.WorldRect.Max), $"{thing.Name} is not in the fridge");
                Assert.True(r.DrawOrder > body.DrawOrder, $"{thing.Name} is drawn behind the fridge's inside");
                // An overlap needs width and height at once, so a thing that only touches the
                // door's edge passes.
                var over = r.WorldRect.Intersect(door.WorldRect);
                Assert.False(over.Width > 0 && over.Height > 0, $"{thing.Name} lies under the open door: {r.WorldRect} {door.WorldRect} {body.WorldRect}");
            }
        }
    }

    [Fact]
    public void The_bathroom_shelf_holds_a_picture_of_things_standing_on_it_beside_the_can_and_the_duck()
    {
        var room = new PlayRoom(GameScenes.BathRoom);
        var shelf = RectOf(room, "shelf");
        var things = RectOf(room, "shelfThings");
        var top = room.Find("shelf").GetComponentInChildren<BoxCollider>()!.Bounds.Max.Y;
        // The picture's lower edge has to meet the collider's top to one decimal place, or the
        // things would float above the board or sink into it.
        Assert.Equal(top, things.WorldRect.Min.Y, 1);
        Assert.InRange(things.WorldRect.Min.X, shelf.WorldRect.Min.X, shelf.WorldRect.Max.X);
        Assert.InRange(things.WorldRect.Max.X, shelf.WorldRect.Min.X, shelf.WorldRect.Max.X);
        Assert.True(things.DrawOrder > shelf.DrawOrder);
        foreach (var carried in new[] { PlayNames.WaterPot, RoomNames.BathRoom.RubberDuck })
        {
            var c = room.Find(carried).GetComponent<UIRect>()!.WorldRect;
            // A carried thing may cover less than the left 35% of the picture, or must begin to
            // the right of it. For a picture from 0 to 10, a duck whose right edge is at 3 passes,
            // and one reaching from 2 to 4 fails.
            Assert.True(c.Max.X - things.WorldRect.Min.X < things.WorldRect.Width * 0.35f || things.WorldRect.Max.X < c.Min.X, $"the shelf's things are hidden by {carried}");
        }
    }

    [Fact]
    public void The_toy_truck_is_toy_sized_beside_the_people_and_furniture_of_the_parents_room()
    {
        var room = new PlayRoom(GameScenes.MomDadRoom);
        room.Settle(1);
        var truck = Around(Drawn(room.Find("truck")));
        // The room's art px, in which the family's heights are given: the canvas is the art's 1080 high.
        float px = 1080 / RectOf(room, RoomBuilder.CanvasName).WorldRect.Height, height = truck.Height * px;
        float child = Family.Members.Where(m => m.Group == Family.Kids).Min(m => m.StandHeight);
        Assert.True(height < child / 2, $"the truck is {height:0} px high, the smallest child {child:0}");
        foreach (var who in new[] { "mom", "dad", "teen_boy" })
        {
            var person = Around(Drawn(room.Find(who)));
            // Both heights are in world units here, so this ratio needs no conversion to art px.
            Assert.True(truck.Height < person.Height / 3, $"the truck is {truck.Height:0.00} high beside {who} at {person.Height:0.00}");
        }
        Assert.True(truck.Height < RectOf(room, "nightTable").WorldRect.Height * 0.6f, "the truck is as high as the night table");
    }

    [Theory]
    [InlineData(GameScenes.LivingKitchen)]
    [InlineData(GameScenes.OutDoor)]
    [InlineData(GameScenes.MomDadRoom)]
    [InlineData(GameScenes.BathRoom)]
    [InlineData(GameScenes.BabyRoom)]
    public void A_won_toy_springs_up_in_front_of_the_people_of_the_room(string scene)
    {
        var room = new PlayRoom(scene);
        room.Settle(1);
        var people = new List<GameObject>();
        room.Engine.FindGameObjectsWithTag(PlayNames.CharacterTag, people);
        Assert.NotEmpty(people);
        var toys = room.Engine.FindWithTag(star_gotopos.GiftTag)!.GetComponent<gift_Script>()!.items;
        Assert.NotEmpty(toys);
        foreach (var toy in toys)
        {
            gift_Script.HandOut(toy);
            room.Game.Step();
            room.Game.Step();
            var drawn = toy.GetComponent<UIRect>()!;
            // A person is made of several images with draw orders of their own, so the toy is
            // compared with each drawn part; being in front of the body alone would still let an
            // arm cover it.
            foreach (var person in people)
                foreach (var part in Drawn(person))
                    Assert.True(drawn.DrawOrder > part.DrawOrder, $"{toy.Name} springs up behind {person.Name} ({part.Name}) in {scene}");
        }
    }
}
