using System.Globalization;
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Content;
using static RampCity.Game.CityButtonNames;

namespace RampCity.Game.Tests.FreeDrive;

/// <summary>
/// Free drive played through: the car drives down a line of coins and through three golden rings, the game is
/// paused (the combo payout waits), resumed, muted, restarted and left for the menu. Cash and the stored
/// "playerCash" end at the start plus every coin plus the three-ring combo.
/// </summary>
public class FreeDrivePlayTest
{
    const int Coins = 6;
    const float Start = 25000f;

    static void Course(CitySceneManager city)
    {
        for (int i = 0; i < Coins; i++)
            Objects.Instantiate(PickupModels.CoinTemplate(), new Vector3(0f, 1.2f, 40f + 20f * i), Quaternion.Identity).Name = "Coin" + i;
        for (int i = 0; i < 3; i++)
            Objects.Instantiate(PickupModels.GoldenRingTemplate(), new Vector3(0f, 2.6f, 170f + 30f * i), Quaternion.Identity).Name = "Ring" + i;
    }

    [Fact]
    public void Free_drive_through_coins_and_rings_then_pause_resume_mute_restart_and_leave()
    {
        using var w = new PlayWorld(content: Course);
        var city = w.City;
        var coins = Objects.FindAll<cashScript>();
        Assert.Equal(Coins, coins.Length);

        // Drive down the line: each coin pays its own amount, counted in over a few frames and shown grouped.
        float coinTotal = 0f;
        var picked = new bool[Coins];
        float before = MainMenuController.playerCash;
        Input.SetKey(Key.W, true);
        for (int frame = 0; frame < 1500 && w.Car!.Transform.Position.Z < 270f; frame++)
        {
            w.Step(1);
            for (int i = 0; i < Coins; i++)
            {
                if (picked[i] || !coins[i].isPlayerHit) continue;
                picked[i] = true;
                w.Step(10);
                float amount = MainMenuController.playerCash - before;
                Assert.InRange(amount, cashScript.MinAmount, cashScript.MaxAmount);
                Assert.Equal(amount.ToString("n0", CultureInfo.InvariantCulture), city.earnedAmountFromCoinBlocksText!.Text);
                coinTotal += amount;
            }
            before = MainMenuController.playerCash;
        }
        Input.SetKey(Key.W, false);
        Assert.All(picked, Assert.True);
        Assert.Equal(3, CitySceneManager.jumpRampOrangeRingCounter);
        Assert.Equal(300f, city.earnedMoneyFromCirclesFloat);
        Assert.Equal("X3", city.comboText!.Text);
        float afterCoins = Start + coinTotal;
        Assert.Equal(afterCoins, MainMenuController.playerCash);
        Assert.Equal(afterCoins, SettingsStore.GetFloat(SettingsKeys.playerCash, 0f));

        // Paused, the combo waits; resumed, it pays five seconds after its last ring.
        UiDriver.Click(pauseButton);
        w.StepSeconds(8f);
        Assert.Equal(afterCoins, MainMenuController.playerCash);
        UiDriver.Click(resumeButton);
        w.StepSeconds(5.5f);
        float expected = afterCoins + 300f;
        Assert.Equal(expected, MainMenuController.playerCash);
        Assert.Equal(0, CitySceneManager.jumpRampOrangeRingCounter);

        // Muted, then restarted: the new city keeps the cash and comes up muted.
        UiDriver.Click(pauseButton);
        UiDriver.Click(soundON);
        Assert.Equal(1, SettingsStore.GetInt(SettingsKeys.soundOnOFF, 0));
        UiDriver.Click(resumeButton);
        UiDriver.Click(pauseButton);
        UiDriver.Click(restartButton);
        Assert.True(w.StepUntil(() => Scenes.ActiveName == GameScenes.City && w.City != city && w.Car != null, 400), "the city restarts");
        w.Step(2);
        var again = w.City;
        Assert.True(Time.TimeScale == 1f && !CitySceneManager.isGamePaused);
        Assert.Equal(expected.ToString("0", CultureInfo.InvariantCulture), again.playerCashText[0]!.Text);
        Assert.NotEmpty(again.allOtherAudios);
        Assert.All(again.allOtherAudios, s => Assert.True(s.Mute));
        Assert.Equal(Coins, Objects.FindAll<cashScript>().Length);

        // And off to the menu.
        UiDriver.Click(pauseButton);
        UiDriver.Click(mainMenuButton);
        Assert.True(w.StepUntil(() => Scenes.ActiveName == GameScenes.Garage, 400), "the menu opens");
        Assert.Equal(expected, MainMenuController.playerCash);
        Assert.Equal(expected, SettingsStore.GetFloat(SettingsKeys.playerCash, 0f));
        Assert.Equal(0, Log.UnhandledErrors);
    }
}
