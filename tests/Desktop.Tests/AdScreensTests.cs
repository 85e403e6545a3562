/*
 * Shows the banner, the interstitial and the rewarded ad one after the other in a real window,
 * with creatives fetched over HTTP from a loopback server. Each shot is stored with a point and
 * the background colour expected there, and the comparison runs once the window is closed. The
 * order matters: the ads must have loaded before a menu can show them, and the interstitial is
 * closed before the rewarded ad is asked for.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Services;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>The three ads drawn in the real window from the real server's shipped creatives; each shot is kept (artifacts/e2e/ads-*.png).</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class AdScreensTests
{
    [SkippableFact]
    public void The_banner_the_interstitial_and_the_rewarded_ad_are_drawn_in_their_creatives_colours()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        using var server = new LoopbackServer();
        using var ads = new HttpAdsClient(server.BaseAddress);
        var shots = new List<(string Path, Vector2 Point, string Colour)>();

        var windowGame = new WindowGame(WindowGame.Content with { AdsClient = ads });
        using (windowGame)
        {
            var (host, game) = (windowGame.Host, windowGame.Game);
            host.RunFrame();
            var manager = GoogleAdMobManager.Instance!;
            // Polls one frame at a time and stops as soon as all three ads are loaded; the 600
            // frame limit turns a load that never finishes into a failure instead of a hang.
            for (var frame = 0; frame < 600 && !(manager.BannerView!.IsLoaded() && manager.InterstitialAd!.IsLoaded() && manager.RewardedAd!.IsLoaded()); frame++)
            {
                host.RunFrame();
            }

            Assert.True(manager.RewardedAd!.IsLoaded(), "the ads did not load from the server");
            void Shot(string name, Vector2 point, string colour) => shots.Add((windowGame.Shot($"ads-{name}.png", framesFirst: 3), point, colour));

            // The banner over the pre-game menu, in the first banner creative's night blue.
            var menus = game.Menus.Manager;
            menus.SetActiveMenu(MenuTypes.Menu_PreGame, true);
            Shot("banner", new Vector2(300f, 900f), "#1E2A3A");

            // The fourth game end: the interstitial, its close button still counting down.
            game.Turns.TurnCount = 3;
            // With the turn count preset to 3, this single call counts as the fourth game end,
            // without three games being played first.
            game.Events.EndGame();
            for (var frame = 0; frame < 400 && !manager.AdsClient!.InterstitialOverlay!.IsOpen; frame++)
            {
                host.RunFrame();
            }

            Assert.True(manager.AdsClient!.InterstitialOverlay!.IsOpen, "the interstitial did not open");
            Shot("interstitial", new Vector2(-400f, -850f), "#24473A");
            host.RunFrames(200);
            // Both full-screen ads are sampled at the same point, so the interstitial has to be
            // gone before the rewarded shot.
            manager.AdsClient.InterstitialOverlay.Close();

            // The rewarded ad, asked for from the booster's dialog and watched half way.
            menus.SetActiveMenu(MenuTypes.Menu_CallToAction, false);
            // SetMenu picks the action that the yes button then carries out, so it must come
            // first.
            game.Menus.CallToAction.SetMenu((int)MenuActions.ViewAdsForDoubleScoreTurn);
            game.Menus.CallToAction.YesButton_DoAction();
            Assert.True(manager.AdsClient.RewardedOverlay!.IsOpen, "the rewarded ad did not open");
            host.RunFrames(150);
            Shot("rewarded", new Vector2(-400f, -850f), "#5A2A1E");
        }

        foreach (var (path, point, colour) in shots)
        {
            var shot = PngImage.Load(path);
            var expected = Color.FromHex(colour);
            var seen = Screens.ColorAt(shot, point);
            // The differences of the three channels are added up. On channels from 0 to 1, 0.06 is
            // about 15 steps of 255 for all three together, which leaves room for rounding but not
            // for another creative's colour.
            Assert.True(Math.Abs(seen.R - expected.R) + Math.Abs(seen.G - expected.G) + Math.Abs(seen.B - expected.B) < 0.06f,
                $"{Path.GetFileName(path)}: {seen} at {point}, expected {colour}");
            // Measured against the colour just seen, at least 2% of the area must differ, so a
            // flat fill in the right colour does not pass for a drawn ad.
            Assert.InRange(Screens.CountLitPixels(shot, new Vector2(0f, 60f), new Vector2(900f, 200f), seen), 0.02, 1.0);
        }

        Assert.DoesNotContain(windowGame.Logged.Entries, e => e.Level == LogLevel.Error);
    }
}
