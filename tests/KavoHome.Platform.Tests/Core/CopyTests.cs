/*
 * Builds a small template object during scene setup, copies it with Instantiate, and checks what
 * the copy keeps, what is redirected to the copied parts, and which lifecycle calls it receives.
 * Holder has one field for each kind of value the copier must treat differently, and its Awake
 * records whether the fields were already filled. The template is made inside the build callback
 * of TestScenes.Host, so it belongs to the first scene, while copies are made later on the running
 * engine. Recorder journals show the order of lifecycle calls, and host.Step moves the engine on
 * one frame.
 */
using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.Core;

public class Holder : Component
{
    public GameObject? Inside;
    public GameObject? Outside;
    public Holder? Sibling;
    public Transform? Slot;
    public List<GameObject> Items = new();
    public GameObject[] Array = System.Array.Empty<GameObject>();
    public int Count;
    public string Label = "";
    /// <summary>
    /// A dictionary is not carried over: the template holds one entry, yet the copy starts with an
    /// empty one.
    /// </summary>
    public Dictionary<string, int> Runtime = new();
    /// <summary>
    /// NonSerialized keeps this out of the copy, so 5 on the template becomes the default 0.
    /// </summary>
    [NonSerialized] public int Transient;
    public Action? Handler;
    public int Handled;
    public void Handle() => Handled++;
    public bool AwakeSawInside;
    protected internal override void Awake() => AwakeSawInside = Inside != null;
}

public class CopyTests
{
    [Fact]
    public void A_copy_points_inside_references_to_the_copies_and_keeps_outside_ones()
    {
        GameObject? template = null, outside = null;
        var host = TestScenes.Host(e =>
        {
            outside = e.CreateObject("outside");
            template = e.CreateObject("food");
            template.Tag = "eating";
            template.Transform.LocalPosition = new Vector3(1, 2, 0);
            var bite = e.CreateObject("bite", template.Transform);
            bite.SetActive(false);
            var h = template.AddComponent<Holder>();
            var hb = bite.AddComponent<Holder>();
            // Inside, Sibling and Slot point into the template's own tree and must be redirected
            // to the copied child; Outside must stay the same object.
            h.Inside = bite; h.Outside = outside; h.Sibling = hb; h.Slot = bite.Transform;
            h.Items = new List<GameObject> { bite, outside };
            h.Array = new[] { template, outside };
            h.Count = 7; h.Label = "apple"; h.Transient = 5;
            h.Runtime["x"] = 1;
            // The delegate is bound to the child's Holder, so the copy needs one bound to the
            // copied child instead.
            h.Handler = hb.Handle;
        });
        var e = host.Engine;
        var copy = e.Instantiate(template!);
        var ch = copy.GetComponent<Holder>()!;
        var copiedBite = copy.Transform.GetChild(0).GameObject;

        Assert.Equal("food(Clone)", copy.Name);
        Assert.Equal("eating", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.Position);
        Assert.False(copiedBite.ActiveSelf);
        Assert.Same(copiedBite, ch.Inside);
        Assert.Same(outside, ch.Outside);
        Assert.Same(copiedBite.GetComponent<Holder>(), ch.Sibling);
        Assert.Same(copiedBite.Transform, ch.Slot);
        Assert.Equal(new[] { copiedBite, outside }, ch.Items);
        Assert.NotSame(template!.GetComponent<Holder>()!.Items, ch.Items);
        // The root is redirected too: the template in slot 0 of the array becomes the copy.
        Assert.Equal(new[] { copy, outside }, ch.Array);
        Assert.Equal((7, "apple", 0), (ch.Count, ch.Label, ch.Transient));
        Assert.Empty(ch.Runtime);
        Assert.True(ch.AwakeSawInside); // fields are in place before creation runs

        // Calling the copied delegate must raise only the copied child's count, from 0 to 1, and
        // leave the template's child at 0.
        ch.Handler!();
        Assert.Equal(1, copiedBite.GetComponent<Holder>()!.Handled);
        Assert.Equal(0, template.Transform.GetChild(0).GameObject.GetComponent<Holder>()!.Handled);
    }

    [Fact]
    public void A_copy_is_created_at_once_and_started_next_frame()
    {
        var j = new List<string>();
        GameObject? template = null;
        var host = TestScenes.Host(e => { template = e.Rec("t", j).GameObject; });
        host.Step();
        // Emptied before copying, because the copy takes the journal's current contents with it.
        j.Clear();
        var copy = host.Engine.Instantiate(template!, new Vector3(3, 0, 0), 0, null);
        var cj = copy.GetComponent<Recorder>()!.Journal; // lists are copied, not shared
        Assert.NotSame(j, cj);
        Assert.Equal(new[] { "t(Clone).Awake", "t(Clone).OnEnable" }, cj.Skip(cj.Count - 2));
        host.Step();
        Assert.Contains("t(Clone).Start", cj);
        Assert.Equal(3, copy.Transform.Position.X);
    }

    [Fact]
    public void A_disabled_component_is_copied_disabled_and_wakes_without_enabling_until_switched_on()
    {
        var j = new List<string>();
        GameObject? template = null;
        var host = TestScenes.Host(e =>
        {
            var rec = e.Rec("star", j);
            rec.Enabled = false;
            template = rec.GameObject;
            template.AddComponent<Holder>().Count = 7; // an enabled neighbour keeps its values
        });
        host.Step();

        var copy = host.Engine.Instantiate(template!);
        var rec = copy.GetComponent<Recorder>()!;
        host.Step();

        Assert.False(rec.Enabled);
        // The copied journal also holds the template's own "star.Awake", so the filter keeps only
        // lines written under the clone's name.
        Assert.Equal(new[] { "star(Clone).Awake" }, rec.Journal.Where(l => l.StartsWith("star(Clone)")));
        Assert.True(copy.GetComponent<Holder>()!.Enabled);
        Assert.Equal(7, copy.GetComponent<Holder>()!.Count);
        rec.Enabled = true;
        host.Step();
        // Update lines follow Start in that frame, so only the first three distinct entries are
        // compared.
        Assert.Equal(new[] { "star(Clone).Awake", "star(Clone).OnEnable", "star(Clone).Start" }, rec.Journal.Where(l => l.StartsWith("star(Clone)")).Distinct().Take(3));
        Assert.DoesNotContain(host.LogSink.Lines, l => l.Level == LogLevel.Error);
    }
}
