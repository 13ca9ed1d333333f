/*
 * Tests paying hearts for locked areas, the small oven and the heart counter on small scenes made
 * by hand. Build wires a kitchen with the cover, offer and message of two areas, and Hearts wires
 * a heart collector with a chosen number of spots; both fill the preferences before the scene
 * starts, because the components take their first state from them. The tests then call the button
 * handlers directly and check that the visible objects, the stored values and the totals held by
 * the components agree.
 */
using KavoHome.Game.progress;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Rooms;

public class HeartsAndLocksTests
{
    /// <summary>
    /// Keeps the scene and its objects at hand for the asserts. The plain names belong to the
    /// living area and those ending in 2 to the lawn area.
    /// </summary>
    private sealed class Kitchen
    {
        public FixtureScene S = null!;
        public kitchen K = null!;
        public GameObject Cover = null!, Offer = null!, Message = null!, Cover2 = null!, Offer2 = null!, Message2 = null!;
    }

    private static Kitchen Build(int hearts, int livingKey = 0, int lawnKey = 0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.TotalHearts, hearts);
        prefs.SetInt(GameKeys.LivingPart, livingKey);
        prefs.SetInt(GameKeys.LawnPart, lawnKey);
        var r = new Kitchen();
        // The callback runs inside this constructor, before r.S is assigned, so it has to work
        // through its own parameter s.
        r.S = new FixtureScene(s =>
        {
            s.Engine.CreateObject("EconomySystem").AddComponent<EconomySystem>();
            r.K = s.Engine.CreateObject("kitchen").AddComponent<kitchen>();
            GameObject Make(string name, bool active) { var o = s.Engine.CreateObject(name); o.SetActive(active); return o; }
            // Covers begin hidden and messages begin shown, the opposite of what an unpaid room
            // with too few hearts must show. The start test therefore passes only if the kitchen
            // itself sets them.
            r.K.LockedPanel = r.Cover = Make("LockedPanel", false);
            r.K.lockPopUp = r.Offer = Make("lockPopUp", false);
            r.K.NoHearts = r.Message = Make("NoHearts", true);
            r.K.LockedPanel2 = r.Cover2 = Make("LockedPanel2", false);
            r.K.lockPopUp2 = r.Offer2 = Make("lockPopUp2", false);
            r.K.NoHearts2 = r.Message2 = Make("NoHearts2", true);
        }, prefs);
        return r;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)] // only 1 counts as paid
    public void When_the_room_starts_an_unpaid_area_shows_its_cover_and_a_paid_one_never_its_cover(int key, bool covered)
    {
        // Both areas get the same key and there are no hearts, so neither offer can be afforded
        // and only the keys decide what is shown.
        var r = Build(0, livingKey: key, lawnKey: key);
        Assert.Equal(covered, r.Cover.ActiveSelf);
        Assert.Equal(covered, r.Cover2.ActiveSelf);
        if (covered)
        {
            // Too few hearts: the offers wait for a tap on their signs.
            Assert.False(r.Offer.ActiveSelf || r.Offer2.ActiveSelf);
            Assert.False(r.Message.ActiveSelf || r.Message2.ActiveSelf);
        }
    }

    /// <summary>
    /// Each price is tried with the exact sum and with one heart less: 40 leaves 0, while 39 stays
    /// 39 because a failed payment takes no part of it. The row with 100 shows that only the price
    /// is taken, leaving 60.
    /// </summary>
    [Theory]
    [InlineData(1, 40, true, 0)]
    [InlineData(1, 39, false, 39)]
    [InlineData(1, 100, true, 60)]
    [InlineData(2, 75, true, 0)]
    [InlineData(2, 74, false, 74)]
    public void Each_area_opens_for_its_price_and_a_short_total_pays_nothing(int area, int hearts, bool opens, int left)
    {
        var r = Build(hearts);
        if (area == 1) r.K.UnlockThisRoom(); else r.K.UnlockThisRoom2();
        var (cover, offer, message, key) = area == 1 ? (r.Cover, r.Offer, r.Message, GameKeys.LivingPart) : (r.Cover2, r.Offer2, r.Message2, GameKeys.LawnPart);
        // A short total leaves the cover up and brings the message; a payment takes the cover away
        // and keeps the message hidden.
        Assert.Equal(!opens, cover.ActiveSelf);
        // The keys were stored as 0 by Build, so a 1 here can only come from the payment.
        Assert.Equal(opens ? 1 : 0, r.S.Prefs.GetInt(key));
        Assert.Equal(left, r.S.Prefs.GetInt(GameKeys.TotalHearts));
        Assert.Equal(!opens, message.ActiveSelf);
        // Paid, the offer is left as the room's start put it (up when the hearts covered the price, and it was the
        // first offer to greet); short, it is shown with the message.
        bool greeted = area == 1 ? hearts >= kitchen.LivingPrice : hearts >= kitchen.LawnPrice && hearts < kitchen.LivingPrice;
        // At 75 hearts the lawn is affordable, but so is the living area at 40, which greets
        // first. The lawn's offer was therefore not shown at the start and stays hidden after
        // paying.
        Assert.Equal(opens ? greeted : true, offer.ActiveSelf);
        // The running economy holds a total of its own beside the store, and the payment has to
        // lower both.
        if (opens) Assert.Equal(left, EconomySystem.Instance!.TotalHearts);
    }

    [Fact]
    public void Cancelling_the_not_enough_hearts_message_goes_back_to_the_offer()
    {
        var r = Build(10);
        r.K.UnlockThisRoom();
        // The short payment has just shown the offer, so it is hidden by hand; otherwise the check
        // that cancelling brings it back would pass without cancelling doing anything.
        r.Offer.SetActive(false);
        r.K.CencelNoHearts();
        Assert.False(r.Message.ActiveSelf);
        Assert.True(r.Offer.ActiveSelf);
        r.K.UnlockThisRoom2();
        r.K.CencelNoHearts2();
        Assert.False(r.Message2.ActiveSelf);
        Assert.True(r.Offer2.ActiveSelf);
    }

    [Fact]
    public void Both_living_room_areas_and_the_bathroom_area_cost_225_hearts_in_all()
    {
        var r = Build(225);
        // The payments run 225 - 40 = 185, 185 - 75 = 110 and 110 - 110 = 0, so the last one
        // succeeds only if the two before it took exactly their price.
        r.K.UnlockThisRoom();
        r.K.UnlockThisRoom2();
        // Cover, offer and message may all be null: the lock then only deals with the hearts and
        // its result.
        Assert.True(HeartLock.TryOpen(r.S.Engine, GameKeys.BathRoom, 110, null, null, null, offerWhenShort: false));
        Assert.Equal(0, r.S.Prefs.GetInt(GameKeys.TotalHearts));
        // With 0 hearts left the same price is refused, and the total stays at 0 instead of going
        // below it.
        Assert.False(HeartLock.TryOpen(r.S.Engine, GameKeys.BathRoom, 110, null, null, null));
        Assert.Equal(0, r.S.Prefs.GetInt(GameKeys.BathRoom));
    }

    [Fact]
    public void A_room_whose_short_message_hides_the_offer_gets_that_from_the_same_lock()
    {
        var r = Build(5);
        // With offerWhenShort false a short total brings up the message alone, where the kitchen's
        // own areas show the offer together with it.
        Assert.False(HeartLock.TryOpen(r.S.Engine, GameKeys.BathRoom, 110, r.Cover, r.Offer, r.Message, offerWhenShort: false));
        Assert.False(r.Offer.ActiveSelf);
        Assert.True(r.Message.ActiveSelf);
    }

    [Fact]
    public void The_small_oven_slides_open_and_shut_and_its_inside_is_solid_only_while_open()
    {
        Button oven = null!;
        GameObject col = null!;
        var r = Build(0);
        var s = new FixtureScene(f =>
        {
            var k = f.Engine.CreateObject("kitchen").AddComponent<kitchen>();
            k.ovenOpen = f.Sprite("small_oven_open");
            k.ovenClose = f.Sprite("small_oven_closed");
            oven = f.Engine.CreateObject("smallOven").AddComponent<Button>();
            oven.GameObject.AddComponent<Image>();
            oven.Transform.Position = new System.Numerics.Vector3(3, 1, 0);
            k.smallOvenBtn = oven;
            // Begins as a trigger, which is the state of the shut oven.
            col = f.Box("smallOvenCol", 3, 1, trigger: true);
            k.smallOvenCol = col;
        });
        // Build made a kitchen too, so Instance has to be the one from the second scene, whose
        // oven and collider the asserts read.
        var kit = kitchen.Instance!;
        kit.SmallOven();
        // Opening moves the oven left by the shift, and the second call has to bring it back to
        // exactly 3, or it would wander a little with each pair of taps.
        Assert.Equal(3 - kitchen.SmallOvenShift, oven.Transform.Position.X, 4);
        Assert.Equal("small_oven_open", oven.GetComponent<Image>()!.Sprite!.Name);
        Assert.False(col.GetComponent<Platform.Physics.BoxCollider>()!.IsTrigger);
        kit.SmallOven();
        Assert.Equal(3, oven.Transform.Position.X, 4);
        Assert.Equal("small_oven_closed", oven.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(col.GetComponent<Platform.Physics.BoxCollider>()!.IsTrigger);
    }

    // ---- hearts ----

    private static (FixtureScene S, hearts H, List<GameObject> Spots, Text Total) Hearts(int spots, int stored, int seed = 1)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.TotalHearts, stored);
        hearts h = null!;
        var list = new List<GameObject>();
        Text total = null!;
        // The seed fixes the random picks, so a given seed shows the same hearts in each run.
        var s = new FixtureScene(f =>
        {
            h = f.Engine.CreateObject("hearts").AddComponent<hearts>();
            total = f.Engine.CreateObject("Total").AddComponent<Text>();
            h.Total = total;
            h.collectSound = f.Sound("heart");
            for (int i = 0; i < spots; i++)
            {
                var spot = f.Engine.CreateObject("heart" + i);
                // All spots share one handler without an argument, so the handler has to learn
                // from the UI's selection which heart was tapped.
                spot.AddComponent<Button>().OnClick.AddListener(h.CollectHeart);
                list.Add(spot);
                h.locations.Add(spot);
            }
        }, prefs, seed);
        return (s, h, list, total);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_room_with_one_heart_spot_shows_that_heart_once_whatever_the_picks(int seed)
    {
        // With a single spot the three picks all fall on the same heart, so picking a spot again
        // must not hide it or change the total.
        var (s, _, spots, total) = Hearts(1, 7, seed);
        Assert.True(spots[0].ActiveSelf);
        Assert.Equal("7", total.Value);
    }

    [Fact]
    public void Three_picks_show_one_to_three_hearts_and_every_spot_comes_up_over_many_visits()
    {
        // Gathers the spots shown over 30 visits with fixed seeds. One visit shows at most three
        // of the six, so only several visits together can cover them all.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 30; seed++)
        {
            var (_, _, spots, _) = Hearts(6, 0, seed);
            int shown = spots.Count(o => o.ActiveSelf);
            // Picks may repeat: three different ones show three hearts, and the same one three
            // times shows a single heart.
            Assert.InRange(shown, 1, 3);
            for (int i = 0; i < spots.Count; i++) if (spots[i].ActiveSelf) seen.Add(i);
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Collecting_a_heart_counts_it_and_shows_the_new_total_in_the_same_tap()
    {
        var (s, h, spots, total) = Hearts(1, 41);
        // The handler is called without a click, so the selection that a real tap would make is
        // set by hand.
        s.Engine.Ui.SetSelectedGameObject(spots[0]);
        h.CollectHeart();
        // No frame is stepped after the handler, so the text must be renewed by the handler itself
        // and not by the refresh of the next frame.
        Assert.Equal("42", total.Value);
        Assert.Equal(42, s.Prefs.GetInt(GameKeys.TotalHearts));
        Assert.Equal(42, h.TotalHearts);
        Assert.False(spots[0].ActiveSelf);
        Assert.True(h.collectSound!.IsPlaying);

        h.CollectHeart(); // the same, now hidden, heart again: nothing more
        Assert.Equal(42, s.Prefs.GetInt(GameKeys.TotalHearts));
    }

    [Fact]
    public void The_counter_follows_the_stored_total_every_frame()
    {
        var (s, _, _, total) = Hearts(2, 3);
        // Written straight to the store, past the component, so only its reading of the store in
        // each frame can bring 12 to the text.
        s.Prefs.SetInt(GameKeys.TotalHearts, 12);
        s.Step();
        Assert.Equal("12", total.Value);
    }

    [Fact]
    public void Two_economies_the_one_started_last_is_used_and_a_change_reaches_the_store()
    {
        EconomySystem first = null!, second = null!;
        var s = new FixtureScene(f => first = f.Engine.CreateObject("EconomySystem").AddComponent<EconomySystem>());
        // Added once the scene is running, so it starts after the first one; the frames stepped
        // below give it time to do so.
        second = s.Engine.CreateObject("EconomySystem").AddComponent<EconomySystem>();
        s.Step(2);
        Assert.Same(second, EconomySystem.Instance);
        // One change goes through the static method and one through the instance, and both must
        // land in the same total: 0 + 5 - 2 = 3.
        EconomySystem.Change(s.Engine, 5);
        EconomySystem.Instance!.UpdateHearts(-2);
        Assert.Equal(3, s.Prefs.GetInt(GameKeys.TotalHearts));
        Assert.Equal(3, second.TotalHearts);
        // The replaced economy keeps its old total, so code that holds on to it instead of asking
        // for Instance would read 0.
        Assert.Equal(0, first.TotalHearts);
    }
}
