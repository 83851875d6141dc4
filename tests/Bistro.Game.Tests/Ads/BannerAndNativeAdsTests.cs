/*
 * Checks which banner is visible at the bottom of the screen and how an open NativeAds panel swaps
 * it for the MREC. The tests finish loads by hand on the scripted networks, switch panels on and
 * off, and step the world past the one-second delay before the MREC. Visibility is read from the
 * networks themselves, not from the ad manager.
 */
using Bistro.Game.Ads;
using Bistro.Game.Settings;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.AdsAndAnalytics;

public class BannerAndNativeAdsTests
{
    private static readonly GameSettings Ids = new();

    private static bool MRecShown(AdRig rig) => rig.Max.IsVisible(AdFormat.MRec, Ids.MediationMRecUnitId);

    private static bool MaxBannerShown(AdRig rig) => rig.Max.IsVisible(AdFormat.Banner, Ids.MediationBannerUnitId);

    /// <summary>
    /// Also asserts that the second network has been asked for exactly one banner view.
    /// </summary>
    private static ScriptedBannerView Banner(AdRig rig) => Assert.Single(rig.Second.Banners);

    /// <summary>Both banners loaded; the MREC loaded when <paramref name="mrec"/>.</summary>
    private static AdRig Loaded(bool mrec = true)
    {
        var rig = AdRig.Create();
        Banner(rig).CompleteLoad();
        rig.Max.SlotLoaded(AdFormat.Banner, Ids.MediationBannerUnitId);
        if (mrec) rig.Max.SlotLoaded(AdFormat.MRec, Ids.MediationMRecUnitId);
        return rig;
    }

    /// <summary>
    /// The panel is switched off before NativeAds is added and gets its root while inactive, so a
    /// test's SetActive(true) is the first time the view opens, with everything in place.
    /// </summary>
    private static GameObject Panel(AdRig rig)
    {
        var panel = rig.World.CreateObject("Panel");
        panel.SetActive(false);
        var root = rig.World.CreateObject("NativeRoot", panel.Transform);
        panel.AddComponent<NativeAds>().rootTrans = root.AddComponent<UiRect>();
        return panel;
    }

    /// <summary>
    /// With both loaded the second network wins; with only the mediation banner loaded that one
    /// shows; with neither, none does. The last flag says whether the manager is given a backdrop.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    public void The_bottom_banner_is_the_second_networks_once_loaded_else_the_mediation_one(bool secondLoaded, bool maxLoaded, bool backdrop)
    {
        using var rig = AdRig.Create();
        if (secondLoaded) Banner(rig).CompleteLoad();
        if (maxLoaded) rig.Max.SlotLoaded(AdFormat.Banner, Ids.MediationBannerUnitId);
        var bg = rig.World.CreateObject("BannerBg");
        bg.SetActive(false);
        // Otherwise the manager has no backdrop, and showing and hiding must work without one.
        if (backdrop) rig.Ads._bannerBg = bg;

        rig.Ads.ShowBottomBanner();
        Assert.Equal(secondLoaded, Banner(rig).IsVisible);
        Assert.Equal(!secondLoaded && maxLoaded, MaxBannerShown(rig));
        Assert.Equal(backdrop, bg.ActiveSelf);
        // As long as the mediation banner has not loaded, its network must get neither a show nor
        // a hide call.
        Assert.Equal(!maxLoaded, rig.Max.Calls.All(c => c.Name is not ("ShowBanner" or "HideBanner")));

        rig.Ads.HideBottomBanner();
        Assert.False(Banner(rig).IsVisible);
        Assert.False(MaxBannerShown(rig));
        Assert.False(bg.ActiveSelf);
    }

    [Fact]
    public void The_MREC_is_hidden_the_moment_it_loads()
    {
        using var rig = AdRig.Create();
        rig.Ads.ShowMRecAds();
        // The request came before the load, so no show call goes out, and the load that follows
        // does not make up for it.
        Assert.Empty(rig.Max.CallsNamed("ShowMRec"));
        rig.Max.SlotLoaded(AdFormat.MRec, Ids.MediationMRecUnitId);
        Assert.True(rig.Ads.isMRecAdsLoaded());
        Assert.Equal("HideMRec", rig.Max.Calls[^1].Name);
    }

    /// <summary>Seconds after the panel opened at which the MREC loads; -1: never, 0: before it opened.</summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.5, true)]
    [InlineData(1.5, false)]
    [InlineData(-1.0, false)]
    public void A_shown_view_hides_the_banner_at_once_and_shows_the_MREC_a_second_later_if_it_has_loaded_by_then(double mrecLoadsAt, bool mrecShown)
    {
        using var rig = Loaded(mrec: mrecLoadsAt == 0);
        var panel = Panel(rig);
        panel.SetActive(true);
        Assert.False(Banner(rig).IsVisible);
        Assert.False(MaxBannerShown(rig));
        // The native ad's root, the panel's only child, is switched off when the view opens.
        Assert.False(panel.Transform.Children[0].GameObject.ActiveSelf);

        double openedAt = rig.Now;
        bool loaded = mrecLoadsAt == 0;
        while (rig.Now - openedAt < 2.5)
        {
            // A load at 0.5 s is in time for the check at one second, one at 1.5 s misses it and
            // is not picked up later. The -1 case never gets in here.
            if (!loaded && mrecLoadsAt > 0 && rig.Now - openedAt >= mrecLoadsAt)
            {
                loaded = true;
                rig.Max.SlotLoaded(AdFormat.MRec, Ids.MediationMRecUnitId);
            }
            // Ends two steps of 0.01 s before the full second, so rounding in the clock cannot
            // upset the check.
            if (rig.Now - openedAt < 0.98) Assert.False(MRecShown(rig));
            rig.Run(AdRig.Dt);
        }
        Assert.Equal(mrecShown, MRecShown(rig));

        panel.SetActive(false);
        Assert.False(MRecShown(rig));
        // Closing the view shows the bottom banner, here the second network's, since it has
        // loaded.
        Assert.True(Banner(rig).IsVisible);
    }

    [Fact]
    public void A_view_closed_within_its_first_second_never_shows_the_MREC()
    {
        using var rig = Loaded();
        var panel = Panel(rig);
        panel.SetActive(true);
        rig.Run(0.5);
        panel.SetActive(false);
        // Brings the time since opening to 2 s, well past the moment the MREC would have shown.
        rig.Run(1.5);
        Assert.Empty(rig.Max.CallsNamed("ShowMRec"));
        Assert.True(Banner(rig).IsVisible);
    }

    [Fact]
    public void Closing_one_of_two_open_views_brings_the_banner_back_and_hides_the_MREC()
    {
        using var rig = Loaded();
        var a = Panel(rig);
        var b = Panel(rig);
        a.SetActive(true);
        b.SetActive(true);
        rig.Run(1.1);
        Assert.True(MRecShown(rig));
        Assert.False(Banner(rig).IsVisible);

        // Open views are not counted: the first one to close restores the banner though b is still
        // open.
        a.SetActive(false);
        Assert.False(MRecShown(rig));
        Assert.True(Banner(rig).IsVisible);
        Assert.True(b.ActiveSelf);
    }
}
