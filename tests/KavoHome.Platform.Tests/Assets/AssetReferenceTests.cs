/*
 * Checks which pictures CollectReferencedAssets reports as held once a scene has been left. Each
 * scene test builds a first scene and a survivor, loads a second scene, steps the host so the
 * change is carried out, and then asks for pictures by their registered names. Pictures reachable
 * from live objects must be held, while those only the old scene showed must not be, even when a
 * delegate or a kept service could lead to them. The last test does the same for a texture outside
 * the registry.
 */
using KavoHome.Platform;
using KavoHome.Platform.Services;
using KavoHome.Platform.Tests.Core;

namespace KavoHome.Platform.Tests.Assets;

public class AssetReferenceTests
{
    /// <summary>A behaviour that keeps pictures for later, the way the game's seats and choosers do.</summary>
    private sealed class Keeper : Component
    {
        /// <summary>
        /// Each field holds its picture in a different kind of container, so the search has to look
        /// inside lists, dictionary values, tuples and arrays.
        /// </summary>
        public List<Sprite> Faces = new();
        public Dictionary<string, Sprite> ByName = new();
        public (int Count, Sprite? Icon) Pair;
        public Sprite[]? Spares;
        public Action? Callback;
    }

    /// <summary>
    /// A plain record, not a component: its picture is found only by following the component's
    /// field into the object and then that object's own field.
    /// </summary>
    private sealed record Look(string Name, Sprite Picture);

    private sealed class Holder : Component
    {
        public Look? Seated;
    }

    [Fact]
    public void Pictures_held_by_the_loaded_objects_are_referenced_and_those_of_the_scene_left_are_not()
    {
        // Registers a 10 by 10 sprite under the name, by which the checks below fetch it again
        // through GetSprite.
        Sprite Reg(Engine e, string name) => e.Assets.RegisterSprite(name, 10, 10);
        var host = TestScenes.Host(e =>
        {
            e.CreateObject("bg").AddComponent<Image>().Sprite = Reg(e, "first_bg");
        }, new SceneDefinition("second", e =>
        {
            var hidden = e.CreateObject("panel");
            hidden.AddComponent<Image>().Sprite = Reg(e, "panel");
            // Switched off on purpose: a hidden object can be shown again, so its picture still
            // counts as held.
            hidden.SetActive(false);
            var k = e.CreateObject("keeper").AddComponent<Keeper>();
            k.Faces.Add(Reg(e, "face"));
            k.ByName["sit"] = Reg(e, "sit");
            k.Pair = (1, Reg(e, "icon"));
            k.Spares = new[] { Reg(e, "spare") };
            // The closure captures the engine, through which the whole registry can be reached; a
            // search that followed it would find first_bg.
            k.Callback = () => e.Assets.GetSprite("first_bg");
            e.CreateObject("seat").AddComponent<Holder>().Seated = new Look("grandpa", Reg(e, "grandpa_sit"));
            var anim = e.CreateObject("blink").AddComponent<AnimationPlayer>();
            anim.Clips.Add(new AnimationClip("blink").Sprite("", (0f, Reg(e, "eyes_closed"))));
            e.CreateObject("sparks").AddComponent<ParticleEffect>().Emitter.Sprite = Reg(e, "star");
        }));
        var engine = host.Engine;
        // Made outside both scene builders and marked to outlive the change, so its trophy must
        // still be held in the second scene.
        var survivor = engine.CreateObject("trophies");
        survivor.AddComponent<Image>().Sprite = Reg(engine, "trophy");
        engine.Scenes.DontDestroyOnLoad(survivor);
        host.Step();
        // Shows that first_bg was held at first; without this, the final check would also pass if
        // the search never found backgrounds.
        Assert.True(engine.Scenes.CollectReferencedAssets().Holds(engine.Assets.GetSprite("first_bg")));

        int requests = 0;
        // Subscribed after the first scene is up, so only the change to the second is counted, and
        // it must ask for a release exactly once.
        engine.Scenes.UnusedAssetsReleaseRequested += () => requests++;
        engine.Scenes.LoadScene("second");
        host.Step();
        Assert.Equal(1, requests);

        var refs = engine.Scenes.CollectReferencedAssets();
        foreach (var held in new[] { "panel", "face", "sit", "icon", "spare", "grandpa_sit", "eyes_closed", "star", "trophy" })
            Assert.True(refs.Holds(engine.Assets.GetSprite(held)), held);
        // Only the scene that was left showed it; a delegate that names it does not hold it.
        Assert.False(refs.Holds(engine.Assets.GetSprite("first_bg")));
    }

    /// <summary>A host's screen capture that, like the window's renderer, knows every picture it was ever given.</summary>
    private sealed class KnowingCapture(AssetRegistry assets) : IScreenCapture
    {
        /// <summary>
        /// Two ways to old pictures: the registry, and the list of what was drawn.
        /// </summary>
        public readonly AssetRegistry Assets = assets;
        public readonly List<Sprite> Drawn = new();
        /// <summary>
        /// Answers at once with null, so no picture is ever captured.
        /// </summary>
        public void Request(Action<DecodedImage?> done) => done(null);
    }

    /// <summary>A survivor that keeps the services (or one of them) for later, as the share button does.</summary>
    private sealed class ServiceKeeper : Component
    {
        /// <summary>
        /// Both fields stay null unless the test row sets them.
        /// </summary>
        public PlatformServices? Services;
        public IScreenCapture? Capture;
    }

    /// <summary>
    /// The first row keeps the services, from which the capture can be reached as well; the second
    /// keeps only the capture.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Services_kept_by_a_survivor_do_not_hold_the_pictures_of_the_scene_left(bool keepServices, bool keepCapture)
    {
        var host = TestScenes.Host(e => e.CreateObject("bg").AddComponent<Image>().Sprite = e.Assets.RegisterSprite("first_bg", 10, 10),
            new SceneDefinition("second", e => e.CreateObject("bg").AddComponent<Image>().Sprite = e.Assets.RegisterSprite("second_bg", 10, 10)));
        var engine = host.Engine;
        var capture = new KnowingCapture(engine.Assets);
        engine.Services.ScreenCapture = capture;
        var survivor = engine.CreateObject("share").AddComponent<ServiceKeeper>();
        if (keepServices) survivor.Services = engine.Services;
        if (keepCapture) survivor.Capture = capture;
        engine.Scenes.DontDestroyOnLoad(survivor.GameObject);
        host.Step();
        // From here on the survivor has an unbroken chain of references to first_bg, so the last
        // check passes only if the search stops at the services.
        capture.Drawn.Add(engine.Assets.GetSprite("first_bg"));

        engine.Scenes.LoadScene("second");
        host.Step();

        var refs = engine.Scenes.CollectReferencedAssets();
        Assert.True(refs.Holds(engine.Assets.GetSprite("second_bg")));
        Assert.False(refs.Holds(engine.Assets.GetSprite("first_bg")));
    }

    [Fact]
    public void A_texture_made_at_run_time_is_referenced_through_its_sprite()
    {
        // 16 bytes are 2 by 2 pixels at 4 bytes each.
        var texture = new Texture("photo", 2, 2, new byte[16]);
        var host = TestScenes.Host(e => e.CreateObject("photo").AddComponent<Image>().Sprite = Sprite.Create(texture));
        host.Step();
        // The question is put for the texture itself, while the image holds only the sprite made
        // from it.
        Assert.True(host.Engine.Scenes.CollectReferencedAssets().Holds(texture));
    }
}
