using Bitewater.Engine;
using Tovu;

namespace Bitewater.Game.Tests.Services;

public class StartupAndLinksTests
{
    [Fact]
    public void A_first_empty_answer_is_passed_over_and_the_second_even_empty_starts_the_ads_once()
    {
        using var f = new ServicesFixture();
        Assert.Equal(1, f.Client.fetches);
        f.Client.Complete(ConfigOrigin.Default);
        Assert.Null(Tovu.AdsManager.instance);
        Assert.DoesNotContain(f.Log.Lines(), l => l.StartsWith("RemoteConfig - No settings", StringComparison.Ordinal));
        f.Client.Complete(ConfigOrigin.Cached);
        Assert.Contains("RemoteConfig - No settings loaded this session; using cached values from a previous session.", f.Log.Lines());
        var ads = Tovu.AdsManager.instance;
        Assert.NotNull(ads);
        Assert.Equal(RemoteConfigManager.defaultVungleAppId, ads!.vungleAppId);
        Assert.Equal("", RemoteConfigManager.PrivacyPolicyURL);
        // a later answer updates the values, not the ad layer
        f.Client.Complete(ConfigOrigin.Remote, ("Vungle_Desktop_AppId", "changed"));
        Assert.Equal("changed", RemoteConfigManager.VungleAppId);
        Assert.Same(ads, Tovu.AdsManager.instance);
        Assert.Equal(RemoteConfigManager.defaultVungleAppId, ads.vungleAppId);
        // the menu creates the start-up each time; it runs once
        Initializor.Initialize();
        Assert.Equal(1, f.Client.fetches);
        Assert.Single(GameObject.FindObjectsOfType<RemoteConfigManager>());
    }

    [Fact]
    public void Without_a_remote_configuration_the_game_has_no_ads_and_says_why_in_the_test_view()
    {
        using var g = new GameTestHost().Boot();
        g.Step(5);
        Assert.Null(Tovu.AdsManager.instance);
        Assert.False(Tovu.AdsManager.ShowInterstitial());
        Assert.Contains("this session has no ads", AdTestSuite.Describe());
    }

    [Theory]
    [InlineData("https://store.example/x", true)]
    [InlineData("http://store.example/x?y=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:a@example.test", false)]
    [InlineData("https://store.example/x y", false)]
    [InlineData("https://store.example/x\n--x", false)]
    [InlineData("https://store.example/x\u0007", false)]
    [InlineData("store.example/x", false)]
    [InlineData("", false)]
    [InlineData("https://user:pass@store.example/x", false)]
    [InlineData("https://user@store.example/x", false)]
    [InlineData("https://store.example/x%0a--x", false)]
    [InlineData("https://store.example/x%00", false)]
    [InlineData("https://store.example/%E2%80%AEgpj.exe", false)]
    [InlineData("https://store.example/\u202Egpj.exe", false)]
    [InlineData("https://store\u200B.example/x", false)]
    [InlineData("https://store.example/privacy%20policy", true)]
    public void Only_http_and_https_addresses_leave_the_game(string address, bool opened)
    {
        using var f = new ServicesFixture(boot: false);
        if (!opened) f.Game.ExpectLog(LogLevel.Warning, "Application > not opening");
        Assert.Equal(opened, Application.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, f.Opened.Opened.Count);
    }

    [Theory]
    [InlineData("https://bücher.example/x", "https://xn--bcher-kva.example/x")]
    [InlineData("https://аpple.example/", "https://xn--pple-43d.example/")]
    [InlineData("https://store.example/caf%C3%A9?q=%C3%A9", "https://store.example/caf%C3%A9?q=%C3%A9")]
    public void A_host_in_another_script_leaves_the_game_in_its_punycode_form(string address, string handedOn)
    {
        using var f = new ServicesFixture(boot: false);
        Assert.True(Application.OpenUrl(address));
        Assert.Equal(handedOn, Assert.Single(f.Opened.Opened));
    }

    [Fact]
    public void The_desktop_opener_starts_the_browser_with_the_address_as_one_argument()
    {
        Assert.True(AddressRules.TryParse("https://store.example/a;b&c", out var uri, out _));
        var (program, argument) = SystemAddressOpener.CommandFor(uri);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", program);
        Assert.Equal("https://store.example/a;b&c", argument);
    }

    [Fact]
    public void More_games_pro_edition_and_privacy_open_their_addresses()
    {
        using var m = new Bitewater.Game.Tests.UI.MenuFixture();
        var opened = (RecordingAddressOpener)PlatformServices.For(m.Game.Host)!.Opener;
        m.Click("MoreGames");
        var entries = m.Menu.moreGamesWidgetPanel!.GetComponent<Panel>()!.GetComponentsInChildren<MoreGamesButton>();
        Assert.Equal(OtherGames.Data.Length, entries.Length);
        m.Click(entries[1].GetComponent<Button>()!);
        Assert.Equal(OtherGames.Data[1].androidURL, opened.Opened[^1]);
        m.Click("RateUs");
        Assert.Equal(RateNativeDialog.StorePage, opened.Opened[^1]);
        Assert.EndsWith("/" + Config.ApplicationIdentifier, RateNativeDialog.StorePage);
        m.Press(Key.Escape);
        Assert.False(m.Menu.moreGamesPanel!.ActiveSelf);

        m.Click("ProEdition");
        m.Click("OpenStore");
        Assert.Equal(Config.ProVersionUrl, opened.Opened[^1]);
        m.Press(Key.Escape);

        m.Click("Privacy");
        Assert.Equal(MenuServiceWidgets.DefaultPrivacyUrl, opened.Opened[^1]);
        Assert.True(m.Menu.privacyPanel!.ActiveSelf);
    }

    [Fact]
    public void The_privacy_address_from_remote_configuration_wins_over_the_authored_one()
    {
        using var f = new ServicesFixture();
        f.Client.Complete(ConfigOrigin.Remote, ("Privacy_Policy_URL", "https://example.test/privacy"));
        Assert.Equal("https://example.test/privacy", PrivacyPolicyButton.Address("https://fallback.test/"));
        f.Client.Complete(ConfigOrigin.Remote, ("Privacy_Policy_URL", ""));
        Assert.Equal("https://fallback.test/", PrivacyPolicyButton.Address("https://fallback.test/"));
    }

    [Fact]
    public void The_ad_test_view_lists_each_network_and_Escape_closes_it_without_touching_the_menu()
    {
        using var f = new ServicesFixture();
        f.StartAds(("Vungle_Interstitial_Priority", -1));
        var menu = f.Game.Find<MenuState>();
        menu.ShowLevelSelect();
        menu.ShowAdsDebug();
        var suite = AdTestSuite.Current!;
        Assert.True(suite.IsOpen);
        foreach (var n in new[] { "AdColony", "EngineAds", "Vungle", "Applovin" }) Assert.Contains(n, suite.Text);
        Assert.Contains("off", suite.Text);
        Assert.Contains("Video bonus: 100", suite.Text);
        Input.System!.Scripted!.Press(Key.Escape);
        f.Step(2);
        Assert.False(suite.IsOpen);
        Assert.Same(menu.levelSelectScreen, menu.currentScreen);
    }
}
