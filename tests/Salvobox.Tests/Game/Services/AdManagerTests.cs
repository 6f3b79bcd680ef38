/*
 * Checks how rewarded adverts are loaded, retried, shown and paid out, with DesktopAds as the
 * advert service and AdStandInSettings fixing how often and how fast it fills. The service raises
 * events, AdManager keeps the retry count and the reward, and the game continues a lost level once
 * a watched advert is closed. Events reach the game on its own loop, so tests step a frame after
 * acting on the service. Lose and AdvertShown bring a game to the point where a test begins, and
 * LoadTimes measures the retries.
 */
using Salvobox.Desktop.Services;
using Salvobox.Game.Controller;
using Salvobox.Game.Services;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Services;

public class AdManagerTests
{
    private static readonly string Board = GameHarness.Level(10, (0, 0, "19"), (0, 5, "19"));

    private static DesktopAds Ads(GameHarness h) => h.Services.Ads;

    private static AdManager Manager(GameHarness h) => h.Engine.Scene.Find("AdManager")!.GetComponent<AdManager>()!;

    /// <summary>Game seconds between the loads the advert service was asked for.</summary>
    private static List<double> LoadTimes(GameHarness h, int loads, int maxFrames)
    {
        var ads = Ads(h);
        var times = new List<double>();
        // Starts from the present count, so just the requests made from here on are timed.
        int seen = ads.LoadRequests;
        // Gives up after maxFrames, so the list can be shorter than asked for; callers that care
        // check its length.
        for (int i = 0; i < maxFrames && times.Count < loads; i++)
        {
            h.Step();
            if (ads.LoadRequests != seen)
            {
                seen = ads.LoadRequests;
                times.Add(h.Engine.Clock.Time);
            }
        }

        return times;
    }

    [Theory]
    [InlineData(3, new[] { 2, 4, 8 })]
    [InlineData(10, new[] { 2, 4, 8, 16, 32, 64, 64, 64, 64, 64 })]
    public void FailedLoads_AreRetriedAfterDoublingDelaysUpTo64Seconds(int failures, int[] delays)
    {
        // A fill rate of 0 makes every load fail, and a load time of 0 makes it fail without
        // delay, so the gaps measured are the retry delays.
        using var h = GameHarness.Start(2, Board, ads: new AdStandInSettings(FillRate: 0f, LoadSeconds: 0f));
        // The service's answer to its set-up reaches the game on the first frame, which asks for the first advert.
        h.Step();
        Assert.Equal(1, Ads(h).LoadRequests);
        double start = h.Engine.Clock.Time;
        // Ten retries take 2 + 4 + 8 + 16 + 32 + 5 x 64 = 382 seconds, well within the 700 allowed
        // at 60 frames a second.
        var times = LoadTimes(h, failures, 60 * 700);
        // The first gap runs from the start time, each later one from the request before it.
        var gaps = times.Select((t, i) => t - (i == 0 ? start : times[i - 1])).ToArray();
        Assert.Equal(delays.Length, gaps.Length);
        for (int i = 0; i < delays.Length; i++)
        {
            // Each retry waits its delay after the failure, which comes a frame after the load was asked for.
            Assert.InRange(gaps[i], delays[i], delays[i] + 0.05);
        }

        // The last request has not failed yet. After three retries the failures are the first load
        // and two retries, which makes 3.
        Assert.Equal(failures, Manager(h).retryAttemptReward);
    }

    [Fact]
    public void SuccessfulLoad_ResetsTheRetryCount()
    {
        var settings = new AdStandInSettings(FillRate: 0f, LoadSeconds: 0f);
        using var h = GameHarness.Start(2, Board, ads: settings);
        h.Step();
        // Called to let time pass, not for its result: three retries take 2 + 4 + 8 = 14 seconds
        // of the 30 allowed.
        LoadTimes(h, 3, 60 * 30);
        Assert.Equal(3, Manager(h).retryAttemptReward);

        // The handler is called directly, because at this fill rate the service would not report a
        // success.
        Manager(h).OnRewardedAdLoadedEvent(Manager(h).adUnitIdReward);
        Assert.Equal(0, Manager(h).retryAttemptReward);
        Manager(h).OnRewardedAdFailedEvent(Manager(h).adUnitIdReward, DesktopAds.NoFillError);
        // The wait is back at 2 seconds. Without the reset this would be the fourth failure in a
        // row and wait 16.
        Assert.Equal(AdManager.RetryDelay(1), (float)(Manager(h).NextRetryAt!.Value - h.Engine.Clock.Time), 3);
        Assert.Equal(2f, AdManager.RetryDelay(1));
    }

    [Fact]
    public void FirstLevel_InitialisesTheServiceButAsksForNoAdvert()
    {
        using var h = GameHarness.Start(1, Board);
        var ads = Ads(h);
        Assert.True(ads.IsInitialized);
        Assert.True(ads.HasUserConsent);
        Assert.False(ads.IsAgeRestrictedUser);
        Assert.False(ads.DoNotSell);
        Assert.Empty(ads.DataProcessingOptions!);
        Assert.Equal(h.Engine.Services.Settings.AdSdkKey, ads.SdkKey);
        // Five seconds is ample for a request to show, since on level 2 the first one comes on the
        // first frame.
        h.Step(300);
        Assert.Equal(0, ads.LoadRequests);
    }

    /// <summary>Loses the level on screen: the second-chance offer is up.</summary>
    private static void Lose(GameHarness h)
    {
        h.Play();
        // Puts the stack beyond the loss line by hand; ending a move then makes the game notice
        // it. The whole vector is replaced because Position is a property and its Z cannot be set
        // in place.
        h.StackAt(0, 0).Position = h.StackAt(0, 0).Position with { Z = -5f };
        h.ShootAndRecall();
        Assert.Equal(GameManager.StateLost, h.Gm.state);
    }

    /// <summary>Level 2 with an advert loaded, lost, and the video tapped: the advert is on screen.</summary>
    private static GameHarness AdvertShown()
    {
        var h = GameHarness.Start(2, Board, ads: new AdStandInSettings(FillRate: 1f, LoadSeconds: 0.5f, AdvertSeconds: 3f));
        // One second, enough for the half-second load to finish before the level is lost.
        h.Step(60);
        Lose(h);
        h.Click(h.Gm.b_savevideo);
        return h;
    }

    [Fact]
    public void WatchedAdvert_ContinuesTheLostLevel()
    {
        using var h = GameHarness.Start(2, Board, ads: new AdStandInSettings(FillRate: 1f, LoadSeconds: 0.5f, AdvertSeconds: 3f));
        h.Step(60);
        Assert.True(Ads(h).IsRewardedAdReady(Manager(h).adUnitIdReward));
        Lose(h);

        h.Click(h.Gm.b_savevideo);
        Assert.NotNull(Ads(h).ShowingUnit);
        Assert.True(h.Gm.Overlays!.AnyOpen);
        // The advert's three seconds and five frames to spare.
        h.Step(60 * 3 + 5);
        Assert.True(Ads(h).RewardEarned);
        // Earning the reward changes nothing in the game yet; closing the advert is what continues
        // the level.
        Assert.Equal(GameManager.StateLost, h.Gm.state);

        Ads(h).CloseAdvert();
        // The close reaches the game on the loop, at the next frame.
        h.Step();
        Assert.Equal(GameManager.StatePlaying, h.Gm.state);
        Assert.Equal(2, h.Gm.game_continued);
        Assert.Equal(0, h.Gm.video_reward);
    }

    [Fact]
    public void AdvertEventsRaisedOnTheServicesThread_ReachTheGameOnTheLoopInOrder()
    {
        using var h = AdvertShown();
        h.Step();

        // As a real service would: the reward, then the close, raised on a thread of its own.
        var service = new Thread(() =>
        {
            // One tick of the advert's full three seconds earns the reward, so the close that
            // follows counts as watched.
            Ads(h).Tick(3f);
            Ads(h).CloseAdvert();
        });
        service.Start();
        // Joining ensures both events have been raised before the checks, so the result does not
        // hang on thread timing.
        service.Join();
        Assert.True(Ads(h).RewardEarned);
        // The service has changed its own state already, but the game has seen neither event, as
        // no frame has run.
        Assert.False(Manager(h).giveRewardOnClose);
        Assert.Equal(GameManager.StateLost, h.Gm.state);

        // Delivered in the order raised: the close finds the reward granted and continues the level.
        h.Step();
        Assert.True(Manager(h).giveRewardOnClose);
        Assert.Equal(GameManager.StatePlaying, h.Gm.state);
        Assert.Equal(2, h.Gm.game_continued);
    }

    [Fact]
    public void AdvertClosedEarly_GrantsNothingAndAsksForTheNextOne()
    {
        using var h = AdvertShown();
        // One of the advert's three seconds, so it is closed before the reward is earned.
        h.Step(60);
        int loads = Ads(h).LoadRequests;
        Ads(h).CloseAdvert();
        h.Step();
        Assert.Equal(GameManager.StateLost, h.Gm.state);
        Assert.Equal(1, h.Gm.video_reward);
        Assert.True(h.Gm.b_savevideo!.ActiveSelf);
        Assert.Equal(loads + 1, Ads(h).LoadRequests);
    }

    [Fact]
    public void RewardAfterSeveralLevels_IsAnsweredByOneLinkAndContinuesTheLevelOnce()
    {
        // No advert fills at first, so every level start asks for one again.
        using var h = GameHarness.Start(2, Board, ads: new AdStandInSettings(FillRate: 0f, LoadSeconds: 0.2f, AdvertSeconds: 1f));
        for (int i = 0; i < 2; i++)
        {
            h.Gm.NewGame();
            h.Step();
        }

        var ads = Ads(h);
        // Three level starts have gone by. A handler added at each would make this 3, and one
        // close would then be answered three times.
        Assert.Equal(1, ads.DismissHandlers);
        Assert.Equal(1, AdvertLink.Of(h.Engine).Registrations);
        ads.FillRate = 1f;
        // The next try may be up to 64 seconds away, hence a limit of 70.
        h.StepUntil(() => ads.IsRewardedAdReady(Manager(h).adUnitIdReward), 60 * 70, "an advert to fill");

        Lose(h);
        var gm = h.Gm;
        var stack = h.StackAt(0, 0);
        h.Click(gm.b_savevideo);
        h.StepUntil(() => ads.RewardEarned, 120, "the advert to be watched");
        float before = stack.Position.Z;
        ads.CloseAdvert();
        h.Step(60);
        // A single push-back moves the stack 3 units; a reward answered twice would push it
        // further.
        Assert.Equal(3f, stack.Position.Z - before, 3);
        Assert.Equal(2, gm.game_continued);
        Assert.Equal(GameManager.StatePlaying, gm.state);
    }

    [Fact]
    public void LevelsReloadedWhileLoadsFail_KeepOneRetryChainThatTheDebuggerReports()
    {
        using var h = GameHarness.Start(2, Board, ads: new AdStandInSettings(FillRate: 0f, LoadSeconds: 0f));
        h.Step();
        for (int i = 0; i < 3; i++)
        {
            // Each new level asks once more; its failure replaces the waiting retry instead of starting a chain.
            h.Gm.NewGame();
            h.Step(2);
        }

        // One failure from the first level and one from each of the three new ones.
        Assert.Equal(4, Manager(h).retryAttemptReward);
        double start = h.Engine.Clock.Time;
        h.Gm.ToggleMediationCheck();
        // Nine calls after the first make ten in quick succession, after which the debugger is
        // open.
        for (int i = 0; i < 9; i++)
        {
            h.Gm.ToggleMediationCheck();
        }

        Assert.True(Ads(h).DebuggerOpen);
        h.Step();
        var text = h.Engine.Scene.Find("DebuggerText")!.GetComponent<Salvobox.Engine.Ui.Label>()!.Text;
        Assert.Contains("Consecutive failed loads: 4", text);
        // The fourth failure waits 16 seconds, of which a few frames may have gone, so 15 point
        // something passes too.
        Assert.Matches(@"Next retry: in 1[56]\.\d s", text);
        double RetryShown() => double.Parse(
            System.Text.RegularExpressions.Regex.Match(h.Engine.Scene.Find("DebuggerText")!.GetComponent<Salvobox.Engine.Ui.Label>()!.Text, @"Next retry: in ([0-9.]+) s").Groups[1].Value,
            System.Globalization.CultureInfo.InvariantCulture);
        double before = RetryShown();
        // The countdown goes on while the debugger is open.
        h.Step(30);
        // Thirty frames are half a second, give or take the rounding of the text.
        Assert.InRange(before - RetryShown(), 0.4, 0.6);
        Ads(h).CloseMediationDebugger();

        // Four are asked for, but retries fall due at about 16, 48 and 112 seconds and the next at
        // 176, past the 130 allowed. Exactly three shows that a single chain is running, as a
        // second would add requests of its own.
        var times = LoadTimes(h, 4, 60 * 130);
        var gaps = times.Select((t, i) => t - (i == 0 ? start : times[i - 1])).ToArray();
        Assert.Equal(3, gaps.Length);
        double[] chain = [16, 32, 64];
        for (int i = 0; i < chain.Length; i++)
        {
            Assert.InRange(gaps[i], chain[i] - 0.1, chain[i] + 0.1);
        }

        Assert.Equal(1, Ads(h).DismissHandlers);
    }
}
