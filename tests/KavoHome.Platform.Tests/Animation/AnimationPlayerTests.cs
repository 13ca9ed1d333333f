/*
 * Exercises AnimationPlayer on a small door built in a headless host: clips started by name, by
 * choosing first and playing later, by trigger and by a default on enable. Most tests create a
 * Door, start a clip, step the host and read the pose back from the leaf and knob. A frame lasts
 * 0.1 s there, so clip time is the number of steps since the clip started divided by ten.
 */
using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.Animation;

public class AnimationPlayerTests
{
    private sealed class Door
    {
        /// <summary>
        /// The fixed frame time is what the expected poses are worked out from; changing it shifts
        /// the numbers in the tests that step a Door.
        /// </summary>
        public readonly HeadlessHost Host = new(new[] { new SceneDefinition("s", _ => { }) }, frameTime: 0.1f);
        public readonly AnimationPlayer Player;
        public readonly GameObject Leaf, Knob;
        public readonly Sprite Open, Closed;

        public Door()
        {
            var e = Host.Engine;
            Open = e.Assets.RegisterSprite("door_open", 100, 200);
            Closed = e.Assets.RegisterSprite("door_closed", 100, 200);
            var door = e.CreateObject("door");
            Leaf = e.CreateObject("leaf", door.Transform);
            Leaf.AddComponent<Image>().Sprite = Closed;
            Knob = e.CreateObject("knob", Leaf.Transform);
            Player = door.AddComponent<AnimationPlayer>();
            // Key times are in seconds, and paths start at the player's object, with an empty path
            // meaning that object itself. Positions blend between keys, while sprite and active
            // flag switch when their key is reached. The last toggle row names no source clip and
            // also fits every state, yet from "open" the row to "close" is the one taken.
            Player.AddClip(new AnimationClip("open")
                    .Position("leaf", (0, Vector3.Zero), (1, new Vector3(100, 0, 0)))
                    .Sprite("leaf", (0, Closed), (0.5f, Open))
                    .Active("leaf/knob", (0, true), (0.5f, false)))
                .AddClip(new AnimationClip("close").Position("leaf", (0, new Vector3(100, 0, 0)), (1, Vector3.Zero)))
                .AddClip(new AnimationClip("spin", loop: true).Rotation("", (0, 0f), (2, 360f)))
                .AddTransition("toggle", "open", fromClip: "close")
                .AddTransition("toggle", "close", fromClip: "open")
                .AddTransition("toggle", "open");
            // This frame passes before any clip starts, so it adds nothing to the clip times in
            // the tests.
            Host.Step();
        }
    }

    [Fact]
    public void A_clip_plays_by_name_blending_positions_and_switching_sprite_and_active_flag()
    {
        var d = new Door();
        d.Player.Play("open");
        d.Host.Step(3);                                          // 0.3 s
        // The leaf moves 100 px in 1 s, so 0.3 s gives 30. The keys at 0.5 s are still ahead,
        // hence the closed picture and the visible knob.
        Assert.Equal(30f, d.Leaf.Transform.LocalPosition.X, 3);
        Assert.Same(d.Closed, d.Leaf.GetComponent<Image>()!.Sprite);
        Assert.True(d.Knob.ActiveSelf);
        d.Host.Step(3);                                          // 0.6 s
        Assert.Same(d.Open, d.Leaf.GetComponent<Image>()!.Sprite);
        Assert.False(d.Knob.ActiveSelf);
        // Sixteen frames make 1.6 s, well past the 1 s clip.
        d.Host.Step(10);
        Assert.Equal(100f, d.Leaf.Transform.LocalPosition.X, 3);   // held at the end
        Assert.False(d.Player.IsPlaying);
        Assert.Equal("open", d.Player.CurrentClip!.Name);
    }

    [Fact]
    public void A_looping_clip_wraps_and_stop_keeps_the_pose()
    {
        var d = new Door();
        d.Player.Play("spin");
        d.Host.Step(25);                                         // 2.5 s into a 2 s loop
        Assert.True(d.Player.IsPlaying);
        // 2.5 s wraps to 0.5 s of the 2 s turn, a quarter of 360 degrees.
        Assert.Equal(90f, d.Player.Transform.LocalRotation, 2);
        d.Player.Stop();
        // Had the clip gone on, these five frames would have turned it to 180 degrees.
        d.Host.Step(5);
        Assert.Equal(90f, d.Player.Transform.LocalRotation, 2);
        Assert.False(d.Player.IsPlaying);
    }

    [Fact]
    public void Set_clip_chooses_without_playing_and_play_starts_it()
    {
        var d = new Door();
        d.Player.SetClip("close");
        d.Host.Step(3);
        Assert.False(d.Player.IsPlaying);
        // The first key of "close" is x = 100, so an untouched 0 shows that choosing a clip does
        // not apply its pose.
        Assert.Equal(0f, d.Leaf.Transform.LocalPosition.X);
        d.Player.Play();
        Assert.Equal(100f, d.Leaf.Transform.LocalPosition.X, 3);  // first key applied at once
        d.Host.Step(5);
        // Half of the 1 s clip has run, so the leaf is halfway from 100 back to 0.
        Assert.Equal(50f, d.Leaf.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_trigger_follows_the_state_table_from_the_current_clip()
    {
        var d = new Door();
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // No frame is stepped in this loop: the trigger changes the current clip at once, and
            // the next trigger starts from that clip.
            d.Player.SetTrigger("toggle");
            seen.Add(d.Player.CurrentClip!.Name);
        }
        Assert.Equal(new[] { "open", "close", "open" }, seen);    // none yet -> any-state row; then open <-> close
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("SetClip")]
    [InlineData("SetTrigger")]
    public void An_unknown_name_logs_one_line_and_changes_nothing(string call)
    {
        var d = new Door();
        // A running clip gives the bad call something to disturb; after two frames the leaf stands
        // at x = 20.
        d.Player.Play("open");
        d.Host.Step(2);
        var x = d.Leaf.Transform.LocalPosition;
        // Emptied so that the single line counted below can only come from the bad call.
        d.Host.LogSink.Clear();
        switch (call)
        {
            case "Play": d.Player.Play("opne"); break;
            case "SetClip": d.Player.SetClip("opne"); break;
            // The default branch is the SetTrigger case. A new data row needs its own case here,
            // or it would quietly test the trigger again.
            default: d.Player.SetTrigger("opne"); break;
        }
        Assert.Single(d.Host.LogSink.Lines);
        Assert.Contains("opne", d.Host.LogSink.Lines[0].Text);
        Assert.Contains("'door'", d.Host.LogSink.Lines[0].Text);
        Assert.Equal("open", d.Player.CurrentClip!.Name);
        Assert.True(d.Player.IsPlaying);
        Assert.Equal(x, d.Leaf.Transform.LocalPosition);
    }

    [Fact]
    public void A_default_clip_plays_when_the_player_is_enabled()
    {
        var host = new HeadlessHost(new[] { new SceneDefinition("s", _ => { }) });
        var o = host.Engine.CreateObject("toy");
        // The object is off while the clip and its default name are set, so switching it on is the
        // enable that finds them ready. No frame is needed before the clip counts as playing.
        o.SetActive(false);
        var p = o.AddComponent<AnimationPlayer>();
        p.AddClip(new AnimationClip("idle", loop: true).Scale("", (0, Vector3.One), (1, new Vector3(2, 2, 1))));
        p.DefaultClip = "idle";
        o.SetActive(true);
        Assert.True(p.IsPlaying);
        Assert.Equal("idle", p.CurrentClip!.Name);
    }
}
