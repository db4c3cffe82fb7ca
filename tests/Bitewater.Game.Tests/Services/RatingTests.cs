/*
 * Checks when the rating prompt appears, what its answers store, and how alerts and ads take turns
 * on screen. One fixture stands for one launch of the game, and launches that share a TempDir
 * share the saved launch count and rating mark. Launch runs a whole launch and reports whether the
 * prompt came; tests that need input or ads open the fixture themselves after the earlier
 * launches. The order and number of launches therefore decide the outcome.
 */
using Bitewater.Engine;
using Tovu;

namespace Bitewater.Game.Tests.Services;

public class RatingTests
{
    // one launch of the game: boot, answer the configuration (online or not), see whether the prompt came
    static bool Launch(string dir, bool online, int answer = 0)
    {
        // Disposing the fixture on return ends this launch, so the next one starts from what was
        // saved in dir.
        using var f = new ServicesFixture(dir);
        if (online) f.Client.Complete(ConfigOrigin.Remote, ("EngineAds_TestMode", true));
        else f.Client.Complete(ConfigOrigin.Default);
        f.Step();
        var alert = TovuAlertView.sharedInstance;
        // Read before answering, since an answer closes the alert. With answer left at 0 the
        // prompt stays unanswered until the launch ends.
        bool shown = alert.IsShowing;
        if (shown && answer != 0) alert.Answer(answer);
        return shown;
    }

    [Fact]
    public void The_prompt_comes_on_the_listed_launches_and_every_tenth_one()
    {
        using var dir = new TempDir();
        var shownOn = new List<int>();
        // Running to 21 covers the listed launches 3 and 7 and two multiples of ten, and shows
        // that 20 is not followed by another prompt.
        for (int n = 1; n <= 21; n++)
            if (Launch(dir.Path, online: true)) shownOn.Add(n);
        Assert.Equal([3, 7, 10, 20], shownOn);
    }

    [Fact]
    public void A_launch_without_internet_is_not_counted()
    {
        using var dir = new TempDir();
        Assert.False(Launch(dir.Path, online: true));
        // The offline launch is the second of four, so the prompt that belongs to the third
        // counted launch comes on the fourth.
        Assert.False(Launch(dir.Path, online: false));
        Assert.False(Launch(dir.Path, online: true));
        Assert.True(Launch(dir.Path, online: true));
    }

    [Fact]
    public void Declining_stores_nothing_and_accepting_stores_the_mark_and_opens_the_store_page()
    {
        using var dir = new TempDir();
        Launch(dir.Path, true);
        Launch(dir.Path, true);
        Assert.True(Launch(dir.Path, true, TovuAlertView.NegativeButton));
        // Launches 4 to 6 only move the count along, so the fixture opened next is launch 7, which
        // prompts again.
        for (int n = 4; n < 7; n++) Launch(dir.Path, true);
        using (var f = new ServicesFixture(dir.Path))
        {
            // Checked before the configuration is answered, so it shows what declining on launch 3
            // left behind.
            Assert.False(Prefs.HasKey(RateNativeDialog.hasRateKey));
            f.Client.Complete(ConfigOrigin.Remote, ("EngineAds_TestMode", true));
            f.Step();
            var alert = TovuAlertView.sharedInstance;
            Assert.True(alert.IsShowing);
            // "Rate it" opens a page: the focus starts on "Not now" and Enter alone leaves nothing
            Input.System!.Scripted!.Press(Key.Enter);
            f.Step(2);
            Assert.True(alert.IsShowing);
            Assert.Empty(f.Opened.Opened);
            Assert.Same(alert.NegativeButtonWidget, UiSystem.For(GameHost.Current)!.Focused);
            // the player moves to it and presses it
            Input.System!.Scripted!.Press(Key.Right);
            f.Step(2);
            Input.System!.Scripted!.Press(Key.Enter);
            f.Step(2);
            Assert.False(alert.IsShowing);
            Assert.Equal(1, Prefs.GetInt(RateNativeDialog.hasRateKey));
            Assert.Equal(RateNativeDialog.StorePage, f.Opened.Opened.Single());
        }
        // Launch 10 would prompt by the count alone; the stored mark keeps it away.
        for (int n = 8; n <= 10; n++) Assert.False(Launch(dir.Path, true));
    }

    [Fact]
    public void Escape_answers_the_dialog_with_the_negative_button_and_the_menu_under_it_stays()
    {
        using var f = new ServicesFixture();
        var menu = f.Game.Find<MenuState>();
        menu.ShowLevelSelect();
        var answers = new List<(int, int)>();
        var alert = TovuAlertView.sharedInstance;
        alert.AlertViewReturned += (t, i) => answers.Add((t, i));
        // The 5 is a tag chosen by the caller. It comes back with the answer, which tells whose
        // alert was answered.
        alert.ShowAlertViewCSAndroid("Title", "Message", "No", "Yes", 5);
        f.Step();
        Input.System!.Scripted!.Press(Key.Escape);
        f.Step(2);
        Assert.Equal([(5, TovuAlertView.NegativeButton)], answers);
        Assert.Same(menu.levelSelectScreen, menu.currentScreen);
    }

    [Fact]
    public void On_the_third_launch_the_starting_ad_waits_for_the_rating_prompt()
    {
        using var dir = new TempDir();
        // Two counted launches, so that the fixture below is the third one and brings the prompt.
        Launch(dir.Path, true);
        Launch(dir.Path, true);
        using var f = new ServicesFixture(dir.Path);
        // the prompt comes with the configuration's answer, the starting ad once a network has one ready
        f.StartAds(("ShowStartingAd_Desktop", true));
        var overlay = AdOverlay.Shared;
        var alert = TovuAlertView.sharedInstance;
        Assert.True(alert.IsShowing);
        // The alert is really on screen and not queued, so it is the ad that has to wait.
        Assert.False(alert.IsWaiting);
        Assert.False(overlay.IsPresenting);
        // The flag is still set, which means the starting ad is postponed and not dropped.
        Assert.True(Tovu.AdsManager.instance!.showAdOnLaunch);

        alert.Answer(TovuAlertView.NegativeButton);
        f.Step(2);
        Assert.True(overlay.IsPresenting);
        Assert.False(Tovu.AdsManager.instance!.showAdOnLaunch);
        overlay.Close(true);
        f.Step(2);
        Assert.False(overlay.IsPresenting); // one starting ad, not two
    }

    [Fact]
    public void An_alert_asked_for_while_an_ad_is_up_waits_for_the_ad_to_close()
    {
        using var dir = new TempDir();
        using var f = new ServicesFixture(dir.Path);
        f.StartAds();
        Assert.True(Tovu.AdsManager.ShowInterstitial());
        var overlay = AdOverlay.Shared;
        var alert = TovuAlertView.sharedInstance;
        alert.ShowAlertViewCSAndroid("Leave the run?", "Your points are kept.", "No", "Yes", 5);
        f.Step();
        Assert.True(alert.IsWaiting);
        // The waiting alert has already built its buttons but keeps them inactive, so they cannot
        // be used under the ad.
        Assert.False(alert.PositiveButtonWidget!.GameObject.ActiveInHierarchy);
        overlay.Close(true);
        f.Step(2);
        Assert.False(alert.IsWaiting);
        Assert.True(alert.PositiveButtonWidget!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_ad_asked_for_while_an_alert_is_up_waits_for_the_alert_to_close()
    {
        using var dir = new TempDir();
        using var f = new ServicesFixture(dir.Path);
        f.StartAds();
        var alert = TovuAlertView.sharedInstance;
        alert.ShowAlertViewCSAndroid("Leave the run?", "Your points are kept.", "No", "Yes", 5);
        f.Step();
        // False means only that nothing is shown now. The networks are filled, and the request is
        // remembered until the alert closes.
        Assert.False(Tovu.AdsManager.ShowInterstitial());
        Assert.False(Tovu.AdsManager.ShowInterstitial()); // asked twice, shown once
        // Half a second's worth of frames in which the ad must not push in over the open alert.
        f.Step(30);
        var overlay = AdOverlay.Shared;
        Assert.False(overlay.IsPresenting);
        Assert.False(alert.IsWaiting);
        Assert.True(alert.NegativeButtonWidget!.GameObject.ActiveInHierarchy);

        alert.Answer(TovuAlertView.NegativeButton);
        f.Step(2);
        Assert.True(overlay.IsPresenting);
        overlay.Close(true);
        // If the two requests had been queued separately, the second ad would come up in these
        // frames.
        f.Step(2);
        Assert.False(overlay.IsPresenting);
    }
}
