/*
 * Checks the cash paid through the result screens, the rewarded video and the coin group offer.
 * The tests build a PlayWorld, open a screen by switching its object on, tap buttons through
 * UiDriver, and decide the video's end on the fake advert. A failure to show must be set before
 * the tap that plays the video, while completing or closing comes after it. Cash starts at 25000,
 * so an expected total is that start plus the prizes due.
 */
using RampCity.Engine;
using static RampCity.Game.CityButtonNames;

namespace RampCity.Game.Tests.FreeDrive;

/// <summary>
/// Paying a race or challenge prize through the result screens and the rewarded video: whatever is tapped in
/// whatever order and whatever the video does, the prize is paid once (twice the prize for a watched video).
/// </summary>
public class PrizeMendTests
{
    const float Start = 25000f;
    const int Race = 3;
    /// <summary>
    /// Read from the game's own table, so a changed prize needs no change here.
    /// </summary>
    static float Prize => CityPlay.RacePrizes[Race];

    public enum Tap { Continue, Double, None }
    public enum Video { None, Completed, ClosedEarly, FailedToShow }

    /// <summary>
    /// Opens a won result without driving the race: switching the win screen on is enough. The four
    /// frames let the screen and its video button settle before a test taps. The caller owns the
    /// world and must dispose it.
    /// </summary>
    static PlayWorld Won(DevMode mode = DevMode.Race, int number = Race)
    {
        var w = new PlayWorld(mode, number);
        w.City.circuitRaceWin_1PScreen!.SetActive(true);
        w.Step(4);
        return w;
    }

    /// <summary>
    /// The last two values are how many prizes are paid and whether the city is left. A video that
    /// fails to show pays the single prize with no second tap. One closed early pays nothing by
    /// itself: Continue then pays one prize, while a second tap on the double button pays none and
    /// the result screen stays.
    /// </summary>
    [Theory]
    [InlineData(Tap.Continue, Tap.Double, Video.None, 1, true)]
    [InlineData(Tap.Continue, Tap.Continue, Video.None, 1, true)]
    [InlineData(Tap.Double, Tap.Continue, Video.Completed, 2, true)]
    [InlineData(Tap.Double, Tap.Double, Video.Completed, 2, true)]
    [InlineData(Tap.Double, Tap.None, Video.FailedToShow, 1, true)]
    [InlineData(Tap.Double, Tap.Continue, Video.ClosedEarly, 1, true)]
    [InlineData(Tap.Double, Tap.Double, Video.ClosedEarly, 0, false)]
    public void Every_tap_order_pays_the_prize_once(Tap first, Tap second, Video video, int prizes, bool leaves)
    {
        using var w = Won();
        var city = w.City;
        // Kept in a variable because the fake's last advert can be a newer one once this one has
        // been used.
        var ad = w.Sdk.LastAd("sim-rewarded")!;
        ad.FailOnShow = video == Video.FailedToShow;
        var doubleButton = PlayWorld.ButtonNamed(continueButtonWatchEarnDouble);
        Assert.True(doubleButton.Interactable, "a video is held, so the offer is open");

        UiDriver.Click(Name(first));
        // Checked before any frame is stepped: the first tap itself locks the result buttons,
        // which is what stops a quick second tap from paying again.
        Assert.All(city.resultScreenButtons, b => Assert.False(b!.Interactable));
        Assert.DoesNotContain(doubleButton, w.Hub.rewardedAdsButtons);
        // The other two outcomes need no call here, since a failure was arranged above and None
        // plays no video.
        switch (video)
        {
            case Video.Completed: ad.Complete(); break;
            case Video.ClosedEarly: ad.Close(); break;
        }
        w.Step(12);
        // The hub makes its video buttons follow the advert every few frames: the result screen's are not its own any more.
        Assert.False(doubleButton.Interactable);
        if (second != Tap.None)
        {
            // Only Continue opens again, and only after an early close. TryClick returns null when
            // the click went through, so in the other rows an error is the expected answer.
            bool reopened = video == Video.ClosedEarly && second == Tap.Continue;
            var error = UiDriver.TryClick(Name(second));
            Assert.Equal(reopened, error == null);
        }

        // Where the city should stay, four seconds are run so that a delayed payment or exit would
        // have time to show.
        if (leaves) Assert.True(w.StepUntil(() => Scenes.ActiveName == GameScenes.Garage, 400), "the city is left for the menu");
        else w.StepSeconds(4f);
        // For example, a completed video gives 25000 plus twice the prize, and an early close with
        // no Continue leaves 25000. The live cash and the stored cash must both agree.
        float paid = Start + prizes * Prize;
        Assert.Equal(paid, MainMenuController.playerCash);
        Assert.Equal(paid, SettingsStore.GetFloat(SettingsKeys.playerCash, 0f));
        Assert.Equal(leaves, CitySceneManager.isRaceContinueButtonClicked);
    }

    static string Name(Tap tap) => tap == Tap.Continue ? continueButton : continueButtonWatchEarnDouble;

    [Fact]
    public void A_late_or_repeated_advert_callback_pays_nothing_more()
    {
        using var w = Won();
        var city = w.City;
        var ad = w.Sdk.LastAd("sim-rewarded")!;
        UiDriver.Click(continueButtonWatchEarnDouble);
        // The first completion pays the doubled prize. The three direct calls after it stand for a
        // repeated completion, a late skip and a second notice to the city, and the total must
        // stay at two prizes.
        ad.Complete();
        w.Hub.RewardedAdCompletedHandler();
        w.Hub.RewardedAdSkippedHandler();
        city.RewardedAdsCompleted();
        w.Step(20);
        Assert.Equal(Start + 2 * Prize, MainMenuController.playerCash);
        Assert.True(city.IsPrizePaid);
        Assert.False(city.earnDouble);
    }

    [Fact]
    public void The_lose_screen_pays_nothing_and_still_sets_the_continue_flag()
    {
        using var w = new PlayWorld(DevMode.Race, Race);
        w.City.circuitRaceLose_1PScreen!.SetActive(true);
        w.Step(2);
        UiDriver.Click(continueButtonLose_2P);
        Assert.False(PlayWorld.ButtonNamed(continueButtonLose_2P).Interactable);
        // The flag is set after a loss as well, so it means that the result was left, not that a
        // prize was won.
        Assert.True(CitySceneManager.isRaceContinueButtonClicked);
        Assert.True(w.StepUntil(() => Scenes.ActiveName == GameScenes.Garage, 400));
        Assert.Equal(Start, MainMenuController.playerCash);
    }

    /// <summary>
    /// Race 15 and challenge 4 are the last of their kinds. Continue pays as usual, but four
    /// seconds later the city is still active and neither continue flag is set, unlike after an
    /// earlier race or challenge.
    /// </summary>
    [Theory]
    [InlineData(DevMode.Race, 15)]
    [InlineData(DevMode.Challenge, 4)]
    public void After_the_last_race_or_challenge_the_prize_is_paid_and_the_more_games_screen_stays(DevMode mode, int number)
    {
        using var w = Won(mode, number);
        var city = w.City;
        UiDriver.Click(continueButton);
        w.StepSeconds(4f);
        Assert.Equal(GameScenes.City, Scenes.ActiveName);
        float prize = mode == DevMode.Race ? CityPlay.RacePrizes[number] : CityPlay.ChallengePrizes[number];
        Assert.Equal(Start + prize, MainMenuController.playerCash);
        Assert.True(city.moreGamesScreen!.ActiveSelf);
        Assert.False(city.circuitRaceWin_1PScreen!.ActiveSelf || city.circuitRaceLose_1PScreen!.ActiveSelf);
        Assert.False(CitySceneManager.isRaceContinueButtonClicked || CitySceneManager.isChallengeContinueButtonClicked);
    }

    [Fact]
    public void A_challenge_pays_its_own_prize_and_opens_the_challenge_map_next()
    {
        using var w = Won(DevMode.Challenge, 2);
        UiDriver.Click(continueButton);
        Assert.True(CitySceneManager.isChallengeContinueButtonClicked);
        // No frame has been stepped since the click, so the prize is paid by the tap itself and
        // not by the exit that follows.
        Assert.Equal(Start + CityPlay.ChallengePrizes[2], MainMenuController.playerCash);
        // 0.6 s of game time, then the fade and a loading picture for a second of real time each.
        w.StepSeconds(2.4f);
        // The delays add up to about 2.6 s, so after 2.4 s the city must still be active; the next
        // 60 frames cover the rest.
        Assert.Equal(GameScenes.City, Scenes.ActiveName);
        Assert.True(w.StepUntil(() => Scenes.ActiveName == GameScenes.Garage, 60));
    }

    [Fact]
    public void One_watched_video_settles_every_pending_purpose()
    {
        using var w = new PlayWorld(DevMode.Race, Race);
        var city = w.City;
        var group = new GameObject("CoinGroupWatchAds");
        city.playerInsideCoinGroupObject(group);
        Assert.True(city.watchAdsRequestPermissionWindow!.ActiveSelf);
        var ad = w.Sdk.LastAd("sim-rewarded")!;
        UiDriver.Click(yesWatchAdsEarnGroupCoin);
        Assert.False(city.watchAdsRequestPermissionWindow.ActiveSelf);
        // An early close keeps the coin request pending, so it is still open when the race result
        // asks for a video of its own.
        ad.Close();
        w.Step(4);
        Assert.True(city.watchAdsAndEarnCoinGroup, "closed early: still pending");
        city.circuitRaceWin_1PScreen!.SetActive(true);
        // The closed advert is spent. The wait is for a different one to be held and for the
        // double button to follow it.
        Assert.True(w.StepUntil(() => w.Sdk.LastAd("sim-rewarded") is { } next && next != ad && PlayWorld.ButtonNamed(continueButtonWatchEarnDouble).Interactable, 200));

        UiDriver.Click(continueButtonWatchEarnDouble);
        w.Sdk.LastAd("sim-rewarded")!.Complete();
        // One completion serves both requests: the log shows a single coin reward, the group is
        // switched off, and the total is two prizes plus the coin group amount.
        Assert.Equal(1, Log.Count(LogLevel.Info, CitySceneManager.CoinGroupRewardLog));
        Assert.False(group.ActiveSelf);
        w.Step(20);
        Assert.Equal(Start + 2 * Prize + city.watchEarnFromCoinGroupAmount, MainMenuController.playerCash);
    }

    [Fact]
    public void The_coin_group_and_extra_time_offers_close_when_declined_and_a_skipped_coin_video_pays_nothing()
    {
        using var w = new PlayWorld();
        var city = w.City;
        city.watchAdsGainExtraTimeGO!.SetActive(true);
        w.Step(4);
        UiDriver.Click(noJustBringFailedScreen);
        Assert.False(city.watchAdsGainExtraTimeGO.ActiveSelf);
        city.playerInsideCoinGroupObject(new GameObject("group"));
        w.Step(4);
        UiDriver.Click(noCloseCoinGroupPermissionWindow);
        Assert.False(city.watchAdsRequestPermissionWindow!.ActiveSelf);

        city.playerInsideCoinGroupObject(new GameObject("group 2"));
        // A video that cannot be shown drops the coin request, whereas one closed early leaves it
        // pending.
        w.Sdk.LastAd("sim-rewarded")!.FailOnShow = true;
        w.Step(4);
        UiDriver.Click(yesWatchAdsEarnGroupCoin);
        w.Step(20);
        Assert.False(city.watchAdsAndEarnCoinGroup);
        Assert.Equal(Start, MainMenuController.playerCash);
    }
}
