/*
 * Drives the chalk board in the parents' room through simulated touch input and checks the dots it
 * leaves. Each test gets its room from Room, which loads the scene and scrolls the board into
 * view; Stroke then feeds a finger path in board coordinates, and Chalk fetches the drawing to be
 * checked. The preference store is the only thing that outlives a host, so building a second host
 * on the same store stands for a restart. Room must come before any stroke, because the touches
 * are turned into screen points from the board's current position.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.MomDad;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>Drawing on the parents' chalk board with a finger, wiping it, and finding the drawing again.</summary>
public class ChalkBoardTests
{
    private const string Board = "greenBoard";

    private static GameHost Room(MemoryPreferenceStore prefs, bool remembers)
    {
        // Stored before the host is built, so the setting is already there when the game starts.
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        // Without remembering, no configure callback is passed at all and the host keeps its own
        // settings.
        var game = new GameHost(prefs, configure: remembers ? s => s.Settings = JsonSettings.FromJson("""{"houseRemembers": true}""") : null);
        game.Engine.Scenes.LoadScene(GameScenes.MomDadRoom);
        game.Advance(0.6f);
        var board = game.Find(Board);
        var stage = DragAndDrop.Instance!.CurrentScroll!;
        // Show takes an x inside the scrolled content, so the board's world position is first
        // brought into that space.
        PlayRoom.Show(stage, stage.Content!.InverseTransformPoint(new Vector2(board.Transform.Position.X, board.Transform.Position.Y)).X);
        game.Advance(0.3f);
        return game;
    }

    /// <summary>
    /// Looked up at every call, so that after a scene change the component of the room now loaded
    /// is the one read.
    /// </summary>
    private static ChalkDrawing Chalk(GameHost game) => game.Find(Board + "_area").GetComponent<ChalkDrawing>()!;

    private static Vector2 OnBoard(GameHost game, float x, float y) => game.Find(Board).Transform.TransformPoint(new Vector2(x, y));

    private static void Stroke(GameHost game, Vector2 from, Vector2 to)
    {
        var input = game.Engine.Input;
        input.Feed(true, input.WorldToScreen(OnBoard(game, from.X, from.Y)));
        game.Step();
        for (int i = 1; i <= 10; i++)
        {
            // The board point is converted again for each sample, so the finger keeps to the board
            // even if the view moves. A stroke of 245 px moves about 24 px per step, so dots 7 px
            // apart have to be filled in between samples.
            input.Feed(true, input.WorldToScreen(OnBoard(game, Vector2.Lerp(from, to, i / 10f).X, Vector2.Lerp(from, to, i / 10f).Y)));
            game.Step();
        }
        // Lifts the finger where it last was, so the release adds no line of its own.
        input.Feed(false, input.ScreenPosition);
        game.Step();
    }

    /// <summary>The chalk nearest a point of the board, in board px.</summary>
    private static float Nearest(ChalkDrawing chalk, Vector2 p) =>
        chalk.Dots.Where(d => d.Enabled).Min(d => Vector2.Distance(new Vector2(d.Transform.LocalPosition.X, d.Transform.LocalPosition.Y), p));

    [Fact]
    public void A_stroke_leaves_chalk_under_the_finger_and_the_sponge_wipes_it()
    {
        var game = Room(new MemoryPreferenceStore(), remembers: false);
        var chalk = Chalk(game);
        var stage = DragAndDrop.Instance!.CurrentScroll!;
        // Taken before the stroke, to be compared once the finger has dragged sideways across the
        // scrollable room.
        float scrolled = stage.HorizontalNormalizedPosition;
        Stroke(game, new Vector2(-120, 150), new Vector2(120, 200));
        Assert.Equal(1, chalk.Strokes);
        Assert.InRange(chalk.DotsShown, 30, 60); // 246 px of line, a dot every 7 px
        // Under the finger all the way: at both ends and in the middle.
        foreach (var p in new[] { new Vector2(-120, 150), new Vector2(0, 175), new Vector2(120, 200) })
            Assert.InRange(Nearest(chalk, p), 0, ChalkDrawing.Spacing);
        Assert.Equal(scrolled, stage.HorizontalNormalizedPosition, 4); // drawing does not scroll the room
        Assert.False(DragAndDrop.Instance!.draggingItem); // nothing was lifted by the stroke

        game.Click(Board + "_sponge");
        Assert.Equal(0, chalk.Strokes);
        Assert.Equal(0, chalk.DotsShown);
        // Dots may stay in the list after wiping, so what counts is that none is enabled.
        Assert.DoesNotContain(chalk.Dots, d => d.Enabled);
    }

    [Fact]
    public void The_chalk_picked_is_the_colour_drawn_and_a_stroke_stays_on_the_board()
    {
        var game = Room(new MemoryPreferenceStore(), remembers: false);
        var chalk = Chalk(game);
        game.Click(Board + "_chalk2");
        Assert.True(game.Find(Board + "_chalk2").Transform.LocalPosition.Y > game.Find(Board + "_chalk0").Transform.LocalPosition.Y, "the chalk picked stands raised");
        Stroke(game, new Vector2(-100, 120), new Vector2(-100, 260));
        Assert.All(chalk.Dots.Where(d => d.Enabled), d => Assert.Equal(ChalkDrawing.Colour(2), d.Color));
        // Off the board the chalk stays on its edge.
        Stroke(game, new Vector2(100, 200), new Vector2(600, 200));
        // The finger runs on to x = 600; the dots of the first stroke, at x = -100, are checked
        // here as well.
        Assert.All(chalk.Dots.Where(d => d.Enabled), d => Assert.InRange(d.Transform.LocalPosition.X, chalk.Min.X, chalk.Max.X));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_drawing_is_there_after_a_restart_only_with_the_house_remembering(bool remembers)
    {
        var prefs = new MemoryPreferenceStore();
        var game = Room(prefs, remembers);
        Stroke(game, new Vector2(-150, 100), new Vector2(150, 100));
        // Counted before leaving, as the measure for the return; within one visit the drawing
        // stays whether or not the house remembers.
        int dots = Chalk(game).DotsShown;
        // The same visit: out of the room and back.
        game.Click("Forward");
        game.Advance(0.6f);
        game.Click("Back");
        game.Advance(0.6f);
        Assert.Equal(GameScenes.MomDadRoom, game.Scene);
        Assert.Equal(dots, Chalk(game).DotsShown);

        // A new host on the same preferences: only what was written to the store can reach it.
        var again = Room(prefs, remembers);
        var chalk = Chalk(again);
        if (remembers)
        {
            Assert.Equal(1, chalk.Strokes);
            Assert.InRange(Nearest(chalk, new Vector2(0, 100)), 0, ChalkDrawing.Spacing);
        }
        else Assert.Equal(0, chalk.DotsShown);
    }

    [Fact]
    public void A_stroke_that_cannot_be_read_is_left_out_and_the_rest_drawn()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.HouseRemembers, 1);
        // Strokes are parted by semicolons, each a colour index, a colon and points parted by
        // spaces. Only the first is kept: x is no number, oops is no point, and 9:0,0 is refused
        // although its parts are numbers. That gives one stroke and three log lines.
        prefs.SetString(ChalkDrawing.PreferenceKey, "0:-50,100 50,100;x:1,2;9:0,0;1:oops");
        var game = Room(prefs, remembers: true);
        Assert.Equal(1, Chalk(game).Strokes);
        Assert.True(game.Log.Count("chalk board: a stroke that cannot be read") == 3);
    }

    [Fact]
    public void The_button_beside_the_board_puts_up_another_picture_at_once()
    {
        var game = Room(new MemoryPreferenceStore(), remembers: false);
        var picture = game.Find(Board + "_picture").GetComponent<Image>()!;
        for (int i = 0; i < 4; i++)
        {
            // Each picture is compared only with the one just before it, so a picture may come
            // round again within the four taps.
            var was = picture.Sprite;
            game.Click(Board + "_swap");
            Assert.NotEqual(was, picture.Sprite);
        }
    }
}
