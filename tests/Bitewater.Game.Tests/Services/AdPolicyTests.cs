/*
 * Checks when the ad policy asks its handler for an ad, how callbacks complete, and how the video
 * bonus is kept. Most tests go through Boot, which swaps in a handler that only counts requests,
 * and then call the policy directly or step frames. The last one uses the simulating handler
 * instead, to follow a video from ready to watched.
 */
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Services;

public class AdPolicyTests
{
    /// <summary>
    /// It counts and never calls back or reports to the policy, so a callback that completes in
    /// these tests was completed by the policy itself.
    /// </summary>
    sealed class RecordingHandler : IAdHandler
    {
        public int interstitials, videos, fetches;
        public void Initialize(AdsManager manager) { }
        public void ShowInterstitial() => interstitials++;
        public void ShowBanner() { }
        public void HideBanner() { }
        public void ShowRewardVideo(Action? successCallback) { }
        public void ShowVideo() => videos++;
        public void FetchVideo() => fetches++;
    }

    /// <summary>
    /// The fixture comes first because GameRoot.Ads is read after it is built. The caller owns the
    /// returned fixture and has to dispose of it.
    /// </summary>
    static (ServicesFixture f, AdsManager policy, RecordingHandler handler) Boot()
    {
        var f = new ServicesFixture();
        var policy = GameRoot.Ads;
        var handler = new RecordingHandler();
        policy.adHandler = handler;
        return (f, policy, handler);
    }

    [Theory]
    [InlineData(3, 3, 1)]
    [InlineData(3, 6, 2)]
    [InlineData(3, 2, 0)]
    [InlineData(0, 5, 0)]
    [InlineData(1, 4, 4)]
    [InlineData(-1, 4, 4)]
    public void Pause_and_end_ads_follow_the_shared_frequency_rule(int frequency, int times, int asked)
    {
        // An ad is asked for at each frequency-th request: with 3, six requests ask twice and two
        // never do. A frequency of 0 never asks, while 1 and -1 ask each time.
        var (f, policy, handler) = Boot();
        using (f)
        {
            policy.pauseGameAdFrequency = frequency;
            for (int i = 0; i < times; i++) policy.ShowPauseGameAds();
            Assert.Equal(asked, handler.interstitials);
            // Only the handler's tally is cleared. Mission ends need a count of their own: with
            // frequency 3 and two pauses before, a shared count would reach 3 at the first end and
            // ask, where 0 is expected.
            handler.interstitials = 0;
            policy.endGameFrequency = frequency;
            for (int i = 0; i < times; i++) policy.ShowMissionEndAds();
            Assert.Equal(asked, handler.interstitials);
        }
    }

    [Fact]
    public void With_ads_disabled_requests_complete_at_once_and_the_mission_start_still_asks()
    {
        var (f, policy, handler) = Boot();
        using (f)
        {
            policy.disableAds = true;
            var results = new List<bool>();
            policy.ShowMissionEndAds(results.Add);
            policy.ShowPauseGameAds(results.Add);
            policy.ShowStartupAds();
            // Both callbacks got true without the handler being asked, so game flow that waits on
            // them goes on.
            Assert.Equal([true, true], results);
            Assert.Equal(0, handler.interstitials);
            policy.ShowMissionStartAds();
            Assert.Equal(1, handler.interstitials);
            // a counted request that does not ask leaves its callback pending
            policy.disableAds = false;
            policy.pauseGameAdFrequency = 3;
            policy.ShowPauseGameAds(results.Add);
            Assert.Equal(2, results.Count);
            // The error completes the callback that was left waiting, with false.
            policy.OnAdError();
            Assert.Equal([true, true, false], results);
        }
    }

    [Fact]
    public void Gameplay_ads_run_on_real_time_through_a_pause_and_an_interval_of_0_switches_them_off()
    {
        var (f, policy, handler) = Boot();
        using (f)
        {
            Time.TimeScale = 0f;
            // Each of the 600 steps is 1 s of real time, so the video timer has to run although
            // the time scale is 0.
            f.Game.Step(600, 1f); // ten minutes, game time standing still
            Assert.Equal(2, handler.videos);
            policy.gameplayAdsRepeatInterval = 0f;
            float timer = policy.gameplayAdsTimer;
            f.Game.Step(120, 1f);
            Assert.Equal(2, handler.videos);
            // The timer still runs down with the interval at 0; only the videos stop.
            Assert.True(policy.gameplayAdsTimer < timer);
        }
    }

    [Fact]
    public void The_video_bonus_starts_at_100_grows_by_50_and_is_kept()
    {
        using var dir = new TempDir();
        // Both fixtures share one folder, and the first is disposed before the second opens, so
        // the 200 (100 + 50 + 50) must come from what was saved.
        using (var f = new ServicesFixture(dir.Path))
        {
            Assert.Equal(100, GameRoot.Ads.currentVideoBonus);
            GameRoot.Ads.ProgressVideoBonus();
            GameRoot.Ads.ProgressVideoBonus();
            Assert.Equal(200, GameRoot.Ads.currentVideoBonus);
        }
        using (var f = new ServicesFixture(dir.Path))
            Assert.Equal(200, GameRoot.Ads.currentVideoBonus);
    }

    [Fact]
    public void The_simulating_handler_soon_reports_a_video_and_drops_it_after_one_was_watched_while_the_device_handler_just_fetches()
    {
        using var f = new ServicesFixture();
        var policy = GameRoot.Ads;
        // The device handler is what the services install by themselves, and it is already
        // fetching once they have started.
        var device = Assert.IsType<AdHandlerAndroid>(policy.adHandler);
        Assert.True(device.fetching);
        f.Game.ExpectLog(LogLevel.Warning, "AdHandlerDummy > Initialize");
        f.Game.AllowLog(LogLevel.Warning, "AdHandlerDummy > ShowInterstitial", "the start-up ad comes due while the frames run");
        var dummy = new AdHandlerDummy();
        dummy.Initialize(policy);
        policy.adHandler = dummy;
        var states = new List<bool>();
        policy.onVideoAdEnabled += states.Add;
        f.Step(60 * 20);
        Assert.True(policy.isVideoAdReady);
        int watched = 0;
        policy.ShowVideo(() => watched++);
        // The simulating handler calls back before ShowVideo returns, so no frame is needed in
        // between.
        Assert.Equal(1, watched);
        Assert.False(policy.isVideoAdReady);
        // Listeners must hear of the loss too: the last state sent is false.
        Assert.False(states[^1]);
    }
}
