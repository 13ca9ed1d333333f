/*
 * Checks when ad requests are sent and how stored consent steers the start of the game. The pacing
 * tests enter a room through InRoom, drive the counter or the ad caller directly and compare
 * RequestsSent before and after. The consent tests start at the splash instead and pass a
 * preference store to the host, since that store is what carries the answer from one start to the
 * next.
 */
using KavoHome.Game.ads;
using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Shell;

public class PacingAndConsentTests
{
    /// <summary>
    /// Jumps straight to a room without waiting for splash and menu. Consent is stored first so
    /// that the privacy panel stays closed, and the flag decides what the stub network reports.
    /// </summary>
    private static GameHost InRoom(bool reachable = true)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        var game = new GameHost(prefs, configure: s => s.Network = new StubNetwork { IsReachable = reachable });
        game.Step();
        game.Engine.Scenes.LoadScene(GameScenes.MomDadRoom);
        game.Step(2);
        return game;
    }

    [Fact]
    public void The_pacing_counter_asks_on_every_second_call_and_restarts_after_the_sixth()
    {
        var game = InRoom();
        var counter = game.Find(ads_sequence.ObjectName).GetComponent<ads_sequence>()!;
        var caller = AssignAdIds_Kavo.instance!.adCaller!;
        // Enabling the caller can already have sent a request on the way into the room, so counts
        // are taken relative to this value.
        int before = caller.RequestsSent;
        var askedOn = new List<int>();
        // Twelve calls make two full rounds. The counter asks at 2, 4 and 6 and the sixth call
        // puts it back to 0, so calls 7 to 12 repeat the pattern and each log text below appears
        // twice.
        for (int call = 1; call <= 12; call++)
        {
            int sent = caller.RequestsSent;
            counter.checking_counter();
            if (caller.RequestsSent > sent) askedOn.Add(call);
            if (call == 6) Assert.Equal(0, counter.ads_counter);
        }
        Assert.Equal(new[] { 2, 4, 6, 8, 10, 12 }, askedOn);
        Assert.Equal(before + 6, caller.RequestsSent);
        Assert.Equal(Adspref.JustStatic, caller.AdsType);
        Assert.Equal(2, game.Log.Count("static ad 1oosri bar 2"));
        Assert.Equal(2, game.Log.Count("static ad 2oosri bar 4"));
        Assert.Equal(2, game.Log.Count("video ad chlla 6"));
    }

    [Fact]
    public void Without_a_network_the_counter_counts_but_nothing_is_requested()
    {
        var game = InRoom(reachable: false);
        var counter = game.Find(ads_sequence.ObjectName).GetComponent<ads_sequence>()!;
        var caller = AssignAdIds_Kavo.instance!.adCaller!;
        int before = caller.RequestsSent;
        counter.checking_counter();
        counter.checking_counter();
        // The counter has reached 2, where a request goes out when the network is reachable, so
        // the unchanged request count is down to the network alone.
        Assert.Equal(2, counter.ads_counter);
        Assert.Equal(before, caller.RequestsSent);
    }

    [Fact]
    public void Skipping_the_first_ad_stops_only_the_request_on_enable()
    {
        InRoom();
        var ads = AssignAdIds_Kavo.instance!;
        var caller = ads.adCaller!;
        caller.isSplash = false;
        ads.wantToSkipFirstAd = true;
        int before = caller.RequestsSent;
        // Switching the component off and on runs its enable step again, which is where the
        // automatic request is made.
        caller.Enabled = false;
        caller.Enabled = true;
        Assert.Equal(before, caller.RequestsSent);
        // A direct call does not look at the skip flag, so this one is sent and the count becomes
        // before + 1.
        caller.CallingAdsThroughAssignIds(Adspref.Menu, false);
        Assert.Equal(before + 1, caller.RequestsSent);

        ads.wantToSkipFirstAd = false;
        caller.Enabled = false;
        caller.Enabled = true;
        // One request came from the direct call and one from this enable, now that the flag is
        // off.
        Assert.Equal(before + 2, caller.RequestsSent);
    }

    [Fact]
    public void Accepting_fires_the_accept_event_once_and_the_next_start_fires_it_at_creation_without_the_panel()
    {
        var prefs = new MemoryPreferenceStore();
        var game = new GameHost(prefs);
        game.Step();
        var panel = game.Engine.FindObjectOfType<PrivacyPanel_Kavo>()!;
        int fired = 0;
        panel.OnAcceptPolicy += () => fired++;
        Assert.True(AdsInitilizer.PersonlizedAds);
        game.Click("Accept");
        Assert.Equal(1, fired);
        Assert.Equal(1, prefs.GetInt(GameKeys.PrivacyPolicy, 0));

        // The second host shares the first one's store, which stands in for closing the game and
        // starting it again.
        var next = new GameHost(prefs);
        var again = next.Engine.FindObjectOfType<PrivacyPanel_Kavo>()!;
        Assert.False(again.PPPanel!.ActiveSelf);
        int firedAgain = 0;
        again.OnAcceptPolicy += () => firedAgain++;
        // The event raised at creation has passed before a handler can be attached, so the same
        // method is run again by hand to observe it.
        again.ShowPolicy(); // what creation runs
        Assert.Equal(1, firedAgain);
        Assert.False(again.PPPanel.ActiveSelf);
        Assert.True(AdsInitilizer.PersonlizedAds);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_consent_flag_other_than_1_counts_as_not_given(int stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, stored);
        var game = new GameHost(prefs);
        // Six seconds is longer than the 4 seconds the splash takes once consent is given, so
        // still being on the splash shows that the stored value was not accepted.
        game.Advance(6);
        Assert.Equal("splash", game.Scene);
        Assert.True(game.Find("PPPanel").ActiveInHierarchy);
    }
}
