/*
 * Checks the engine's lookups by name, tag, path and component type as objects are renamed,
 * retagged, switched off, moved, or destroyed. When several objects match, the earliest created
 * active one must win. The first test keeps two identical twins and changes one step by step,
 * asking again after each change so that a stale answer would show.
 */
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.Core;

public class FindIndexTests
{
    [Fact]
    public void Find_by_name_and_tag_follows_renames_retags_activation_reparenting_and_destruction()
    {
        GameObject? a = null, b = null, holder = null;
        var host = TestScenes.Host(e =>
        {
            a = e.CreateObject("twin"); a.Tag = "surface";
            b = e.CreateObject("twin"); b.Tag = "surface";
            holder = e.CreateObject("holder");
        });
        var e = host.Engine;
        Assert.Same(a, e.Find("twin"));
        Assert.Same(a, e.FindWithTag("surface"));

        a!.Name = "first"; a.Tag = "doors";
        Assert.Same(b, e.Find("twin"));
        Assert.Same(a, e.Find("first"));
        Assert.Same(a, e.FindWithTag("doors"));
        Assert.Same(b, e.FindWithTag("surface"));

        a.Name = "twin"; a.Tag = "surface"; // back: creation order decides again
        Assert.Same(a, e.Find("twin"));

        a.SetActive(false);
        Assert.Same(b, e.Find("twin"));
        a.SetActive(true);

        // The holder is switched off first, so moving a under it hides a although its own active
        // flag is still on.
        holder!.SetActive(false);
        a.Transform.SetParent(holder.Transform);
        Assert.Same(b, e.Find("twin"));
        Assert.Same(b, e.FindWithTag("surface"));
        // Back at the root, a is active again and wins by creation order.
        a.Transform.SetParent(null);
        Assert.Same(a, e.Find("twin"));
        Assert.Same(a, e.Find("twin"));

        // Destroy only takes effect at the end of a frame, so a step is needed before b can be the
        // answer.
        e.Destroy(a);
        host.Step();
        Assert.Same(b, e.Find("twin"));
        var all = new List<GameObject>();
        // The call fills the list and returns how many it found; only b is left.
        Assert.Equal(1, e.FindGameObjectsWithTag("surface", all));
    }

    [Fact]
    public void All_by_tag_come_in_creation_order_and_only_active_ones()
    {
        var host = TestScenes.Host(e =>
        {
            for (int i = 0; i < 5; i++) e.CreateObject("o" + i).Tag = "character";
            // Switching off o2 must leave a gap without disturbing the order of the rest.
            e.Find("o2")!.SetActive(false);
        });
        var found = host.Engine.FindGameObjectsWithTag("character").Select(o => o.Name);
        Assert.Equal(new[] { "o0", "o1", "o3", "o4" }, found);
    }

    [Theory]
    [InlineData("")]
    [InlineData("nobody")]
    [InlineData("a/b/c")]
    [InlineData(null)]
    public void Missing_names_and_tags_answer_none(string? name)
    {
        var host = TestScenes.Host(e => e.CreateObject("someone"));
        // A null name is passed on purpose, and must give no match instead of an exception.
        Assert.Null(host.Engine.Find(name!));
        Assert.Null(host.Engine.FindWithTag(name!));
        Assert.Empty(host.Engine.FindGameObjectsWithTag(name!));
    }

    [Fact]
    public void Paths_and_component_types_are_found()
    {
        var host = TestScenes.Host(e =>
        {
            var room = e.CreateObject("room");
            e.CreateObject("chair", room.Transform).AddComponent<Recorder>();
        });
        var e = host.Engine;
        // A slash walks from parent to child, and Path gives back the same form.
        Assert.Equal("room/chair", e.Find("room/chair")!.Path);
        Assert.Equal("chair", e.FindObjectOfType<Recorder>()!.Name);
        Assert.NotNull(e.FindObjectOfType<Component>());
        e.Find("room")!.SetActive(false);
        // The chair's own flag is untouched; its inactive parent alone hides it from the search.
        Assert.Null(e.FindObjectOfType<Recorder>());
        var all = new List<Recorder>();
        // With inactive objects included, the same chair is found again.
        Assert.Equal(1, e.FindObjectsOfType(all, includeInactive: true));
    }
}
