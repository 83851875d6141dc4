/*
 * Tests how simulated ads take the mouse and Escape, and where they sit on screen. AdPointerGate
 * decides per frame whether the game sees the pointer, while AdCloseControl turns a press and
 * release on the X into closing the ad that AdStage shows; AdPressGrace filters the button before
 * it gets there. These objects remember earlier frames, so the tests feed them frames in order and
 * make new ones for each case. Ad time is moved by hand, so nothing waits on a clock. The layout
 * tests compare AdCardLayout with the window and with the place the game's panels keep.
 */
using System.Numerics;
using Bistro.Desktop.Ui;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;

namespace Bistro.Desktop.Tests.Ui;

public sealed class AdPointerTests
{
    // Frames of (card shown, button held) and whether the game sees the pointer in each.
    public static TheoryData<string, (bool Card, bool Held)[], bool[]> Frames => new()
    {
        { "no card: every frame is the game's", [(false, false), (false, true), (false, false)], [true, true, true] },
        { "a press on the card, let go while it is up", [(true, false), (true, true), (true, false), (false, false)], [false, false, false, true] },
        { "the press that closes the card stays the card's until let go",
            [(true, true), (false, true), (false, true), (false, false), (false, true)], [false, false, false, false, true] },
        { "a press held when the card comes up is taken from the game",
            [(false, true), (true, true), (false, true), (false, false), (false, true)], [true, false, false, false, true] },
        { "the card gone before a press: the next press is the game's", [(true, false), (false, false), (false, true)], [false, true, true] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void APressOnTheAdCardNeverReachesTheGame(string why, (bool Card, bool Held)[] frames, bool[] admitted)
    {
        var gate = new AdPointerGate();
        // The gate carries state from one frame to the next: in the third case the press starts on
        // the card, so it is refused through the frame where the button comes up, and the next
        // press is let through. ToArray runs the calls once, in frame order.
        var seen = frames.Select(f => gate.Admit(f.Card, f.Held)).ToArray();
        Assert.True(admitted.SequenceEqual(seen), $"{why}: expected {string.Join(",", admitted)}, got {string.Join(",", seen)}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(180, 320)]
    [InlineData(400, 260)]
    public void TheCardFitsTheWindowWithItsCloseControlAtTheTopRight(int width, int height)
    {
        var screen = new Vector2(width, height);
        var l = AdCardLayout.For(screen);
        Assert.True(l.Card.X >= 0 && l.Card.Y >= 0 && l.Card.XMax <= width && l.Card.YMax <= height, $"card {l.Card} outside {screen}");
        var close = l.Close.Center;
        Assert.True(close.X > l.Card.Center.X && close.Y < l.Card.Y + l.Card.Height * 0.2f, $"close at {close} in {l.Card}");
        Assert.True(l.HitsClose(close));
        Assert.False(l.HitsClose(l.Card.Center));
    }

    [Theory]
    [InlineData(AdPosition.TopCenter, false, 540, 960)]
    [InlineData(AdPosition.BottomCenter, false, 540, 960)]
    [InlineData(AdPosition.Bottom, true, 540, 960)]
    [InlineData(AdPosition.BottomCenter, false, 1600, 900)]
    public void BannersSitAtTheirEdge(AdPosition position, bool fullWidth, int width, int height)
    {
        var r = AdCardLayout.SlotRect(position, fullWidth ? AdSize.FullWidthAdaptive : AdSize.Banner, new Vector2(width, height));
        // Y grows downward, so a top banner has its upper edge at 0 and a bottom one its lower
        // edge at the window's height.
        Assert.Equal(position == AdPosition.TopCenter ? 0f : height, position == AdPosition.TopCenter ? r.Y : r.YMax, 3);
        Assert.Equal(width / 2f, r.Center.X, 3);
        if (fullWidth) Assert.Equal(width, r.Width, 3);
        else Assert.True(r.Width < width && r.Width > r.Height * 4, $"banner {r}");
    }

    public static TheoryData<string, AdFormat, float, string[], bool> Presses => new()
    {
        // Each step is where the mouse is ("x" on the close control, "card" on the card's middle) and whether it is held.
        { "pressed and let go on the X", AdFormat.Rewarded, 0f, ["x down", "x up"], true },
        { "a video may be closed before its reward", AdFormat.Rewarded, 10f, ["x down", "x up"], true },
        { "let go off the X", AdFormat.Rewarded, 0f, ["x down", "card up"], false },
        { "pressed off the X, let go on it", AdFormat.Rewarded, 0f, ["card down", "x up"], false },
        { "held on the X, not let go", AdFormat.AppOpen, 0f, ["x down", "x down"], false },
        { "an interstitial cannot be closed during its countdown", AdFormat.Interstitial, 3f, ["x down", "x up"], false },
        { "an interstitial closes once its countdown has run out", AdFormat.Interstitial, 0f, ["x down", "x up"], true },
        // Escape does what the X does once the X shows, and nothing before.
        { "Escape closes a video as its X does", AdFormat.Rewarded, 10f, ["escape"], true },
        { "Escape does nothing while an interstitial counts down", AdFormat.Interstitial, 3f, ["escape"], false },
        { "Escape closes an interstitial once its X shows", AdFormat.Interstitial, 0f, ["escape"], true },
        { "Escape during a press on the card still closes", AdFormat.AppOpen, 0f, ["card down", "escape"], true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void TheCloseControlClosesTheAdOnAClick(string why, AdFormat format, float secondsLeft, string[] steps, bool closed)
    {
        var world = new World(new WorldOptions { Log = new Logger(capture: true, echoToStandardError: false) });
        var stage = new AdStage(world, autoClose: false);
        var session = stage.Present(format, "test", 5f, null, null);
        // Uses up the ad's 5 seconds until secondsLeft remain: 3 left means 2 have passed.
        stage.Advance(5f - secondsLeft);
        var screen = new Vector2(540, 960);
        var layout = AdCardLayout.For(screen);
        var control = new AdCloseControl();
        // A frame with the button up comes first, so that a following down step is a change and
        // begins a press.
        control.Update(stage, screen, Vector2.Zero, false);
        foreach (var step in steps)
        {
            if (step == "escape")
            {
                // Escape has its own way in and sends no mouse frame, so in the last case the
                // press on the card is still down when the ad closes.
                AdOverlay.Back(stage, true);
                continue;
            }

            var at = step.StartsWith('x') ? layout.Close.Center : layout.Card.Center;
            control.Update(stage, screen, at, step.EndsWith("down"));
        }

        Assert.True(closed == session.IsClosed, why);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(400, 1000)]
    public void TheMrecIsDrawnWhereThePanelsKeepItsPlace(int width, int height)
    {
        var screen = new Vector2(width, height);
        var drawn = AdCardLayout.SlotRect(AdPosition.BottomCenter, AdSize.MediumRectangle, screen);
        var place = Bistro.Game.Scene.HudBuilder.NativeAdPlace;
        // ScaleFor is window pixels per canvas unit, so dividing gives the window's width in
        // canvas units, the space the panels are laid out in.
        float canvasWidth = screen.X / UiCanvas.ScaleFor(screen);
        // Centres the place across the canvas and takes its offset as the top edge; the result in
        // window pixels must match the drawn ad to two decimals.
        var kept = UiCanvas.CanvasToScreenRect(new RectF((canvasWidth - place.Size.X) / 2f, place.Offset.Y, place.Size.X, place.Size.Y), screen);
        Assert.Equal(kept.X, drawn.X, 2);
        Assert.Equal(kept.Y, drawn.Y, 2);
        Assert.Equal(kept.Width, drawn.Width, 2);
        Assert.Equal(kept.Height, drawn.Height, 2);
    }

    [Fact]
    public void TheVideosFooterChangesOnceTheRewardIsEarnedAndTheSmallPrintNamesTheNetworkAsSimulated()
    {
        // The flag is whether the reward is earned; a footer that ignored it would give the same
        // text twice.
        Assert.NotEqual(AdOverlay.Footer(AdFormat.Rewarded, false), AdOverlay.Footer(AdFormat.Rewarded, true));
        var small = AdOverlay.SmallPrint("Second network");
        Assert.Contains("Second network", small);
        Assert.Contains("simulated", small);
    }

    public static TheoryData<string, AdFormat, string[], bool> GracePresses => new()
    {
        // Steps: "wait S" lets S seconds of the card pass; "x down"/"x up" press or let go on its close control;
        // "before" holds the button down before the card comes up; "escape" presses Escape.
        { "a click on the X half a second in closes", AdFormat.Rewarded, ["wait 0.6", "x down", "x up"], true },
        { "a press in the first half second is ignored, even let go later", AdFormat.Rewarded, ["wait 0.2", "x down", "wait 0.6", "x up"], false },
        { "a press begun before the card came up is not the card's", AdFormat.AppOpen, ["before", "wait 1", "x down", "x up"], false },
        { "after an ignored press the next one counts", AdFormat.Rewarded, ["wait 0.1", "x down", "x up", "wait 0.5", "x down", "x up"], true },
        { "Escape in the first half second does nothing", AdFormat.Rewarded, ["wait 0.2", "escape"], false },
        { "Escape after half a second closes a video", AdFormat.Rewarded, ["wait 0.6", "escape"], true },
        { "Escape during an interstitial's countdown does nothing", AdFormat.Interstitial, ["wait 2", "escape"], false },
        { "Escape once an interstitial's X shows closes it", AdFormat.Interstitial, ["wait 5", "escape"], true },
    };

    [Theory]
    [MemberData(nameof(GracePresses))]
    public void AnAdCardIgnoresPressesBegunBeforeItAndInItsFirstHalfSecond(string why, AdFormat format, string[] steps, bool closed)
    {
        var world = new World(new WorldOptions { Log = new Logger(capture: true, echoToStandardError: false) });
        var stage = new AdStage(world, autoClose: false);
        var screen = new Vector2(540, 960);
        var x = AdCardLayout.For(screen).Close.Center;
        var control = new AdCloseControl();
        var grace = new AdPressGrace();
        AdSession? session = null;
        // The control sees the button as AdPressGrace passes it on for the current ad, not as it
        // is. The mouse stays on the X throughout this test, so timing alone decides.
        void Frame(bool held, Vector2 at) => control.Update(stage, screen, at, grace.Held(stage.Current, held));
        bool holding = steps[0] == "before";
        if (holding) Frame(true, x); // the press is on before the card appears
        // The button may already be down here, and a later "x down" then continues that press
        // rather than starting one. The ad runs for 4.5 seconds: "wait 2" leaves an interstitial
        // counting down, "wait 5" takes it past the end.
        session = stage.Present(format, "test", 4.5f, null, null);
        foreach (var step in steps.Skip(holding ? 1 : 0))
        {
            if (step.StartsWith("wait "))
            {
                // Frames of 1/10 s with the button as it is.
                for (float left = float.Parse(step[5..], System.Globalization.CultureInfo.InvariantCulture); left > 1e-4f; left -= 0.1f)
                {
                    // "wait 0.6" makes six such frames; the small margin in the loop keeps float
                    // rounding from adding a seventh. The invariant culture reads the point as a
                    // decimal mark whatever the machine's language.
                    stage.Advance(0.1f);
                    // The button is repeated while waiting, so a press made at 0.2 seconds is
                    // still down when the half second ends, and must stay ignored up to its
                    // release.
                    Frame(holding, x);
                }
            }
            else if (step == "escape") AdOverlay.Back(stage, AdPressGrace.Escape(stage.Current, true));
            else
            {
                holding = step.EndsWith("down");
                Frame(holding, x);
            }
        }
        Assert.True(closed == session.IsClosed, why);
    }

    [Theory]
    [InlineData(AdFormat.Rewarded, 2f, true)]
    [InlineData(AdFormat.Rewarded, 5f, false)]
    [InlineData(AdFormat.AppOpen, 1f, false)]
    public void AVideoClosedBeforeItsRewardSaysSoForAFewSeconds(AdFormat format, float watched, bool says)
    {
        var world = new World(new WorldOptions { Log = new Logger(capture: true, echoToStandardError: false) });
        var stage = new AdStage(world, autoClose: false);
        var notice = new AdClosedEarlyNotice();
        var session = stage.Present(format, "test", 4f, null, null);
        Assert.False(notice.Update(stage, 0));
        // The ad runs for 4 seconds: 2 watched closes a video before its reward, 5 after it. The
        // app-open case is closed early too, but has no reward to miss, so nothing is said.
        stage.Advance(watched);
        session.Close();
        Assert.Equal(says, notice.Update(stage, 10));
        // The notice counts from the update that first saw the ad closed, at time 10, and is
        // checked a tenth of a second before and after its end.
        Assert.Equal(says, notice.Update(stage, 10 + AdClosedEarlyNotice.Seconds - 0.1));
        Assert.False(notice.Update(stage, 10 + AdClosedEarlyNotice.Seconds + 0.1));
    }

    [Fact]
    public void TheCardsSmallestTextDrawsAt12PxInTheSmallestWindow()
    {
        // Unit turns the card's text sizes into window pixels. If the smallest of the five is
        // large enough at the smallest window's scale, the other four are too.
        float k = AdCardLayout.For(Bistro.Game.Scene.HudBuilder.MinimumWindow).Unit;
        float smallest = new[] { AdCardLayout.TitleSize, AdCardLayout.KindSize, AdCardLayout.CountdownSize, AdCardLayout.FooterSize, AdCardLayout.SmallPrintSize }.Min();
        Assert.True(smallest * k >= Bistro.Game.Scene.HudBuilder.SmallestTextPixels, $"{smallest * k:0.0} px");
    }
}
