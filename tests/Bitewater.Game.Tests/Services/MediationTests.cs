/*
 * Checks which ad network gets to show, what a finished ad reports back, and how an ad on screen
 * holds the game. Tests open a ServicesFixture and, where networks matter, call StartAds, which
 * answers the configuration and runs 60 frames so that the networks can fill. Ads are then driven
 * through Tovu.AdsManager, through the kits' own events, or straight through AdOverlay.Shared.
 * Frames are stepped by hand, so a duration in seconds is turned into a frame count, with a few
 * spare frames to get past the boundary.
 */
using Bitewater.Engine;
using Tovu;

namespace Bitewater.Game.Tests.Services;

public class MediationTests
{
    /// <summary>
    /// With a fill rate of 0 a later load brings no ad, but an ad that is already loaded stays
    /// available.
    /// </summary>
    static void Never(SimulatedAdKit kit) => kit.Settings.fillRate = 0f;

    [Fact]
    public void The_highest_priority_ready_network_is_shown_and_the_next_when_it_is_not_ready()
    {
        using (var f = new ServicesFixture())
        {
            f.StartAds();
            Assert.True(Tovu.AdsManager.ShowInterstitial());
            Assert.Equal("EngineAds", AdOverlay.Shared.Network);
            Assert.Contains("EngineAds - did start video_inter1", f.Log.Lines());
        }
        using (var f = new ServicesFixture())
        {
            // The override comes after the fixture's own fill rate of 1.0 for the same key and
            // replaces it, so EngineAds alone stays empty and the next network in line must step
            // in.
            f.StartAds((RemoteConfigManager.FillRateKey("EngineAds"), 0.0));
            Assert.False(Tovu.AdsManager.instance!.IsEngineAdsInterstitialAvailable());
            Assert.True(Tovu.AdsManager.ShowInterstitial());
            Assert.Equal("Vungle", AdOverlay.Shared.Network);
        }
    }

    [Fact]
    public void Equal_priorities_keep_the_row_order_minus_one_is_never_shown_and_zero_is()
    {
        using (var f = new ServicesFixture())
        {
            // Four equal priorities of 100 leave nothing but the row order to decide, and AdColony
            // comes first in it.
            f.StartAds(("EngineAds_Interstitial_Priority", 100), ("Vungle_Interstitial_Priority", 100), ("Applovin_Interstitial_Priority", 100), ("AdColony_Interstitial_Priority", 100));
            Assert.True(Tovu.AdsManager.ShowInterstitial());
            Assert.Equal("AdColony", AdOverlay.Shared.Network);
        }
        using (var f = new ServicesFixture())
        {
            // only Vungle fills, and it is switched off for interstitials
            f.StartAds(("Vungle_Interstitial_Priority", -1), (RemoteConfigManager.FillRateKey("EngineAds"), 0.0),
                (RemoteConfigManager.FillRateKey("AdColony"), 0.0), (RemoteConfigManager.FillRateKey("Applovin"), 0.0));
            // Vungle does have an interstitial loaded, so the refusal on the next line can only
            // come from its priority of -1.
            Assert.True(Tovu.AdsManager.instance!.IsVungleInterstitialAvailable());
            Assert.False(Tovu.AdsManager.ShowInterstitial());
            Assert.False(AdOverlay.Shared.IsPresenting);
            // The -1 was given for interstitials only: the rewarded priority keeps its default of
            // 750, and rewarded videos stay available.
            Assert.Equal(750, RemoteConfigManager.VungleRewardedVideoPriority);
            Assert.True(Tovu.AdsManager.IsRewardedVideoAvailable());
        }
        using (var f = new ServicesFixture())
        {
            // Same setup as above with 0 instead of -1. Zero is the lowest value tried here that
            // still lets a network show.
            f.StartAds(("Vungle_Interstitial_Priority", 0), (RemoteConfigManager.FillRateKey("EngineAds"), 0.0),
                (RemoteConfigManager.FillRateKey("AdColony"), 0.0), (RemoteConfigManager.FillRateKey("Applovin"), 0.0));
            Assert.True(Tovu.AdsManager.ShowInterstitial());
            Assert.Equal("Vungle", AdOverlay.Shared.Network);
        }
    }

    [Fact]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end_and_a_failed_request_keeps_the_old_callback()
    {
        using var f = new ServicesFixture();
        var m = f.StartAds();
        var results = new List<bool>();
        Assert.True(Tovu.AdsManager.ShowRewardedVideo(results.Add));
        var overlay = AdOverlay.Shared;
        Assert.Equal(AdFormat.RewardedVideo, overlay.Format);
        // The close button counts only after closeDelay seconds, so the frames run past it before
        // the click.
        f.Step((int)(overlay.closeDelay * 60) + 2);
        overlay.CloseButton.Click(); // skipped
        Assert.Equal([false], results);

        // Gives the networks time to load a replacement for the video just used up.
        f.Step(60);
        Assert.True(Tovu.AdsManager.ShowRewardedVideo(results.Add));
        f.Step((int)((overlay.rewardedLength + overlay.rewardedLinger) * 60) + 5); // runs out by itself
        Assert.False(overlay.IsPresenting);
        Assert.Equal([false, true], results);

        // nothing ready: false, and the callback stays the one given before
        Action<bool> before = m.RewardedVideoCallback!;
        // Stops new fills, so that the loop below can run the loaded videos out and come to an
        // end.
        foreach (var k in m.kits) Never(k);
        f.Step(60);
        // Uses up what was loaded before the fill rates dropped. Each successful show installs its
        // own callback, so the expected one is read again on every round; otherwise the last check
        // would compare against a stale delegate.
        while (Tovu.AdsManager.IsRewardedVideoAvailable())
        {
            Tovu.AdsManager.ShowRewardedVideo(_ => { });
            overlay.Close(false);
            f.Step(2);
            before = m.RewardedVideoCallback!;
        }
        // This lambda is a new delegate, so the identity check that follows would notice if the
        // failed request had stored it.
        Assert.False(Tovu.AdsManager.ShowRewardedVideo(_ => { }));
        Assert.Same(before, m.RewardedVideoCallback);
    }

    /// <summary>
    /// The value 7 is no named result. Its expected reward of null stands for a callback that is
    /// not called at all, which differs from being called with false.
    /// </summary>
    [Theory]
    [InlineData(EngineAdsShowResult.Failed, false)]
    [InlineData(EngineAdsShowResult.Skipped, false)]
    [InlineData(EngineAdsShowResult.Finished, true)]
    [InlineData((EngineAdsShowResult)7, null)]
    public void An_EngineAds_finish_rewards_by_its_result_and_only_for_the_rewarded_placement(EngineAdsShowResult result, bool? reward)
    {
        using var f = new ServicesFixture();
        var m = f.StartAds();
        var results = new List<bool>();
        m.RewardedVideoCallback = results.Add;
        // Even a Finished result must not reach the callback when it carries the interstitial
        // placement.
        m.OnEngineAdsDidFinish(m.engineAdsInterstitialId, result);
        Assert.Empty(results);
        m.OnEngineAdsDidFinish(m.engineAdsRewardedVideoId, result);
        Assert.Equal(reward is { } r ? [r] : [], results);
        // A delegate turned into text gives its type name, hence typeof on the expected side. Last
        // picks the rewarded finish, because the interstitial finish was reported before it.
        Assert.Equal("EngineAds - did finish " + m.engineAdsRewardedVideoId + " callback= " + typeof(Action<bool>),
            f.Log.Lines().Last(l => l.StartsWith("EngineAds - did finish", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_AdColony_video_watched_to_the_end_grants_the_award_drops_its_handle_and_fetches_another()
    {
        using var f = new ServicesFixture();
        // A priority of 2000 puts AdColony ahead of the other networks, which are filled as well.
        var m = f.StartAds(("AdColony_RewardedVideo_Priority", 2000));
        // Kept from before the show, so the test can later see that this handle expired and that a
        // different object took its place.
        var held = m.adColonyRewardedVideo;
        Assert.NotNull(held);
        var results = new List<bool>();
        Assert.True(Tovu.AdsManager.ShowRewardedVideo(results.Add));
        Assert.Equal("AdColony", AdOverlay.Shared.Network);
        var overlay = AdOverlay.Shared;
        f.Step((int)((overlay.rewardedLength + overlay.rewardedLinger) * 60) + 5);
        Assert.Equal([true], results);
        Assert.Contains("AdColony - give award " + m.adColonyRewardedVideoId + " success= True", f.Log.Lines());
        Assert.Contains("AdColony - Ad expiring " + m.adColonyRewardedVideoId, f.Log.Lines());
        Assert.True(held!.Expired);
        f.Step(60);
        Assert.NotNull(m.adColonyRewardedVideo);
        Assert.NotSame(held, m.adColonyRewardedVideo);
    }

    /// <summary>
    /// The rows fix how texts are matched. A letter in front of LOADINTERFAILED makes it match
    /// nothing, and a text holding both HIDDENINTER and LOADEDINTER is reported as hidden, because
    /// that check wins.
    /// </summary>
    [Theory]
    [InlineData("LOADINTERFAILED", "Applovin - Ad Failed to Load")]
    [InlineData("xLOADINTERFAILED", null)]
    [InlineData("HIDDENINTER LOADEDINTER", "Applovin - Ad Hidden")]
    [InlineData("LOADEDINTER", "Applovin - Ad Loaded")]
    [InlineData("REWARDAPPROVEDINFO", "Applovin - Rewarded Video success")]
    [InlineData("SOMETHINGELSE", null)]
    public void AppLovin_texts_are_matched_in_order(string ev, string? line)
    {
        using var f = new ServicesFixture();
        var m = f.StartAds();
        // Starting the ads can log lines with the same prefix, so they are cleared before the
        // event is sent.
        f.Log.Clear();
        m.onAppLovinEventReceived(ev);
        var lines = f.Log.Lines().Where(l => l.StartsWith("Applovin - ", StringComparison.Ordinal)).ToList();
        if (line is null) Assert.Empty(lines);
        else Assert.Equal(line, lines[0]);
    }

    [Fact]
    public void The_starting_ad_waits_for_the_first_ready_report_and_is_shown_once()
    {
        using var f = new ServicesFixture();
        // The 60 frames inside StartAds are enough for a network to report ready, so the starting
        // ad is already up when this returns.
        var m = f.StartAds(("ShowStartingAd_Desktop", true));
        Assert.Equal(1, f.Log.Count("Show Starting Ad"));
        Assert.False(m.showAdOnLaunch);
        Assert.True(AdOverlay.Shared.IsPresenting);
        AdOverlay.Shared.Close(true);
        // Leaves two seconds' worth of frames in which a second starting ad would turn up,
        // although the networks can fill again.
        f.Step(120);
        Assert.Equal(1, f.Log.Count("Show Starting Ad"));
        Assert.False(AdOverlay.Shared.IsPresenting);
    }

    [Fact]
    public void A_Vungle_finish_for_another_placement_only_logs_and_log_lines_are_the_kits_own()
    {
        using var f = new ServicesFixture();
        var m = f.StartAds();
        Assert.Contains("AdsManager - EngineAds TestMode= False", f.Log.Lines());
        Assert.Contains("Vungle - Initialized", f.Log.Lines());
        Assert.Contains("AdColony - Configuration Completed list count= 2", f.Log.Lines());
        var results = new List<bool>();
        m.RewardedVideoCallback = results.Add;
        int loadsBefore = f.Log.Lines().Count();
        // An event can be raised only from inside its own class, so the test fetches the delegate
        // behind it by reflection and calls that. The lookup goes by name and breaks if the event
        // is renamed.
        var field = typeof(VungleKit).GetField("onAdFinishedEvent", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        ((Action<string, AdFinishedEventArgs>)field.GetValue(m.vungle)!)("OTHER-1", new AdFinishedEventArgs { IsCompletedView = true });
        // Being the last line of the log, it also shows that nothing was logged after the finish,
        // such as a new load.
        Assert.Equal("Vungle - Ad Finished placementId= OTHER-1", f.Log.Lines().Last());
        Assert.Empty(results);
    }

    [Fact]
    public void An_ad_holds_the_game_still_and_silent_keeps_keys_off_the_menu_and_gives_back_what_it_took()
    {
        using var f = new ServicesFixture();
        var services = PlatformServices.For(f.Game.Host)!;
        var audio = f.Game.Host.GetSystem<AudioSystem>()!;
        // A volume other than full, so that giving back the old value can be told from a reset to
        // 1.
        audio.MasterVolume = 0.8f;
        var menu = f.Game.Find<MenuState>();
        menu.ShowLevelSelect();
        var overlay = AdOverlay.Shared;
        var closed = new List<bool>();
        Assert.True(overlay.Present("Test", AdFormat.Interstitial, closed.Add));
        // A second ad is refused while one is up. The single entry in closed at the end shows that
        // the refused request's callback never ran.
        Assert.False(overlay.Present("Other", AdFormat.Interstitial, closed.Add));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, audio.MasterVolume);
        // a scene that starts under the ad sets the time scale back to 1, as a play state does
        Time.TimeScale = 1f;
        // One frame is enough for the ad to put the time scale back to 0.
        f.Step();
        Assert.Equal(0f, Time.TimeScale);
        float gameTime = Time.GameTime;
        // Escape before the close button shows does nothing, to the ad or to the menu under it
        var input = Input.System!.Scripted!;
        input.Press(Key.Escape);
        f.Step(2);
        Assert.True(overlay.IsPresenting);
        Assert.Same(menu.levelSelectScreen, menu.currentScreen);
        // Together with the three frames already stepped under the ad, this passes closeDelay, so
        // the same key now closes it.
        f.Step((int)(overlay.closeDelay * 60));
        input.Press(Key.Escape);
        f.Step(2);
        Assert.Equal([true], closed);
        Assert.Same(menu.levelSelectScreen, menu.currentScreen);
        Assert.InRange(Time.GameTime - gameTime, 0f, 1f / 60f + 1e-4f); // only the frame after the close
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.8f, audio.MasterVolume);
        Assert.False(services.IsHeld);
    }

    [Fact]
    public void An_interstitial_left_alone_closes_by_itself()
    {
        using var f = new ServicesFixture();
        var closed = new List<bool>();
        var overlay = AdOverlay.Shared;
        overlay.Present("Test", AdFormat.Interstitial, closed.Add);
        // An interstitial that runs out reports true, just like one closed by hand; only a
        // rewarded video skipped early reports false.
        f.Step((int)(overlay.interstitialTimeout * 60) + 2);
        Assert.Equal([true], closed);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_restart_shows_an_interstitial_the_new_run_waits_under_it_and_goes_on_once_it_closed_by_itself()
    {
        using var f = new ServicesFixture();
        f.StartAds();
        GameRoot.Game.SelectMap(GameManager.MapType.Map1_Day);
        GameRoot.Game.LoadGameLevel();
        f.Step(5);
        Assert.True(GameRoot.Game.gameStarted);
        // Eight frames of 0.25 s let the round timer run down visibly, so its return to the full
        // value after the restart means something.
        f.Game.Step(8, 0.25f);
        Assert.True(GameRoot.Game.timeLeft < Config.GameplayTimer);

        GameState.instance!.OnRestartLevel();
        var overlay = AdOverlay.Shared;
        Assert.True(overlay.IsPresenting);
        f.Game.Step(8, 0.25f);
        Assert.True(GameRoot.Game.gameStarted);
        Assert.Equal(0f, Time.TimeScale);
        // Exact equality is intended: the new run has started, yet not one tick may have come off
        // its timer under the ad.
        Assert.Equal(Config.GameplayTimer, GameRoot.Game.timeLeft);

        // The frame length is 0.25 s here, so the timeout is divided by it to get the number of
        // frames.
        f.Game.Step((int)(overlay.interstitialTimeout / 0.25f) + 2, 0.25f);
        Assert.False(overlay.IsPresenting);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(GameRoot.Game.timeLeft < Config.GameplayTimer);
    }

    [Fact]
    public void The_menu_s_video_button_is_live_only_with_a_video_ready_and_a_watched_one_raises_the_bonus()
    {
        using var f = new ServicesFixture();
        var widget = f.Game.Find<VideoBonusWidget>();
        f.Step();
        // The configuration has not been answered yet, so there is no video to watch and the bonus
        // is still 100.
        Assert.False(widget.watchButton!.Interactable);
        Assert.Equal("Video bonus: 100", widget.label!.Text);
        f.StartAds();
        Assert.True(widget.watchButton.Interactable);
        widget.watchButton.Click();
        var overlay = AdOverlay.Shared;
        Assert.Equal(AdFormat.RewardedVideo, overlay.Format);
        f.Step((int)((overlay.rewardedLength + overlay.rewardedLinger) * 60) + 5);
        // One more frame lets the widget pick up the new bonus before its label is read.
        f.Step();
        Assert.Equal(150, GameRoot.Ads.currentVideoBonus);
        Assert.Equal("Video bonus: 150", widget.label.Text);
        Assert.Equal(150, Prefs.GetInt(AdsManager.VideoBonus));
    }
}
