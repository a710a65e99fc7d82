/*
 * Checks how money reaches the player, from rings, coins, lump sums and race prizes, along with
 * the blast launch and the timed screen effects. The tests call the city's methods or put the car
 * into pickups, then step the world so routines and count-ups can run. Cash is read in two places,
 * the live static playerCash and the stored setting, and both must agree once a count-up has
 * ended. Several effects differ in whether they follow game time or real time, so some tests set
 * Time.TimeScale to zero partway.
 */
using System.Globalization;
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game.Tests.FreeDrive;

/// <summary>Coins, ring combos, the count-up of earned cash, the blast launch and the screen effects.</summary>
public class CashAndRingTests
{
    /// <summary>
    /// The cash a new PlayWorld begins with. Expected totals are written as this plus what was
    /// earned.
    /// </summary>
    const float Start = 25000f;

    /// <summary>
    /// Kind 1 pays 100 for each ring from the second on, so 2 rings give 200 and 5 give 500. Kind 0
    /// pays one ring less, so 2 give 100 and 5 give 400. Eight rings of kind 1 still pay 500,
    /// because the counter stops at five.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f, 1)]
    [InlineData(1, 2, 200f, 2)]
    [InlineData(1, 5, 500f, 5)]
    [InlineData(1, 8, 500f, 5)]
    [InlineData(0, 2, 100f, 2)]
    [InlineData(0, 3, 200f, 3)]
    [InlineData(0, 4, 300f, 4)]
    [InlineData(0, 5, 400f, 5)]
    public void A_ring_combo_counts_up_to_five_and_pays_five_seconds_after_its_last_ring(int kind, int rings, float prize, int counter)
    {
        using var w = new PlayWorld(ads: false);
        var city = w.City;
        for (int i = 0; i < rings; i++)
        {
            city.circleObjectCounter(kind);
            // A short gap, far below the five seconds that end a combo, so the rings belong
            // together.
            w.Step(6);
        }
        Assert.Equal(counter, CitySceneManager.jumpRampOrangeRingCounter);
        Assert.Equal(prize, city.earnedMoneyFromCirclesFloat);
        // The combo text stays hidden for a single ring, since a combo starts with the second.
        Assert.Equal(counter > 1, city.comboText!.GameObject.ActiveSelf);
        if (counter > 1)
        {
            Assert.Equal("X" + counter, city.comboText.Text);
            Assert.Equal(prize.ToString(CultureInfo.InvariantCulture), city.earnedAmountFromCirclesText!.Text);
            Assert.True(Tween.IsTweening(city.interjectionObject_P1), "the banner wobbles");
        }
        Assert.Equal(counter == 5, city.interjectionImage_P1!.ActiveSelf);

        // Just past the five-second wait, with enough time left for the count-up to finish before
        // the cash is compared.
        w.StepSeconds(5.2f);
        Assert.Equal(0, CitySceneManager.jumpRampOrangeRingCounter);
        Assert.Equal("X0", city.comboText.Text);
        Assert.False(city.comboText.GameObject.ActiveSelf || city.interjectionImage_P1.ActiveSelf || city.earnedAmountFromCirclesObject!.ActiveSelf);
        Assert.False(Tween.IsTweening(city.interjectionObject_P1));
        Assert.Equal(Start + prize, MainMenuController.playerCash);
        Assert.Equal(Start + prize, SettingsStore.GetFloat(SettingsKeys.playerCash, 0f));
    }

    [Fact]
    public void Every_ring_from_the_fifth_flashes_and_each_ring_puts_the_payout_off()
    {
        using var w = new PlayWorld(ads: false);
        var city = w.City;
        // No frames pass between these calls: the counter and the flash are updated inside the
        // call itself, so they can be checked at once.
        for (int i = 0; i < 4; i++) city.circleObjectCounter(1);
        Assert.False(city.flash_P1);
        city.circleObjectCounter(1);
        Assert.True(city.flash_P1 && city.flashCanvas!.Alpha == 1f);
        w.StepSeconds(0.6f);
        Assert.False(city.flash_P1);
        Assert.Equal(0f, city.flashCanvas.Alpha);
        // A sixth ring no longer raises the counter but must still set off a new flash.
        city.circleObjectCounter(1);
        Assert.True(city.flash_P1);

        w.StepSeconds(3f);
        city.circleObjectCounter(1);
        // Now 7 s have passed since the sixth ring but only 4 s since the latest one. Unchanged
        // cash shows that the wait restarted.
        w.StepSeconds(4f);
        Assert.Equal(Start, MainMenuController.playerCash);
        w.StepSeconds(1.3f);
        // Exactly 500 also shows that the postponed payouts were dropped and not paid in addition.
        Assert.Equal(Start + 500f, MainMenuController.playerCash);
    }

    [Fact]
    public void A_lone_ring_pays_nothing_also_after_an_earlier_combo()
    {
        using var w = new PlayWorld(ads: false);
        var city = w.City;
        city.circleObjectCounter(1);
        city.circleObjectCounter(1);
        w.StepSeconds(5.5f);
        // The earlier combo earned 200. If that prize were not cleared, this single ring would pay
        // it a second time.
        city.circleObjectCounter(1);
        w.StepSeconds(5.5f);
        Assert.Equal(Start + 200f, MainMenuController.playerCash);
        // The payout logs for both runs, including the one worth nothing, so the log counts ended
        // combos and not payments.
        Assert.Equal(2, Log.Count(LogLevel.Info, CitySceneManager.CashPickedLog));
    }

    [Fact]
    public void Coins_pay_a_whole_amount_from_1000_to_1999_shown_grouped_and_go_for_the_scene()
    {
        const int coins = 6;
        using var w = new PlayWorld(ads: false, content: _ =>
        {
            for (int i = 0; i < coins; i++)
                Objects.Instantiate(PickupModels.CoinTemplate(), new Vector3(100f, 1.2f, 100f + 20f * i), Quaternion.Identity);
        });
        var city = w.City;
        var all = Objects.FindAll<cashScript>();
        Assert.Equal(coins, all.Length);
        // Separate material instances, so a change to one coin's look does not show on the others.
        Assert.NotSame(all[0].coinMaterial, all[1].coinMaterial);
        float cash = MainMenuController.playerCash;
        for (int i = 0; i < coins; i++)
        {
            w.Body.Velocity = Vector3.Zero;
            // The car is moved onto each coin in turn. With 20 m between coins it reaches one at a
            // time, which lets the cash difference be read as that coin's amount.
            w.Body.Position = new Vector3(100f, 0.7f, 100f + 20f * i);
            w.PhysicsSteps(2);
            // Lets the count-up end before the cash is read; a reading halfway would give a
            // partial amount.
            w.StepSeconds(0.3f);
            float amount = MainMenuController.playerCash - cash;
            cash = MainMenuController.playerCash;
            Assert.InRange(amount, cashScript.MinAmount, cashScript.MaxAmount);
            Assert.Equal(MathF.Round(amount), amount);
            Assert.Equal(amount.ToString("n0", CultureInfo.InvariantCulture), city.earnedAmountFromCoinBlocksText!.Text);
            // At 1000 or more the grouped format must contain a comma, for example 1,234. The
            // total cash text further down is written without grouping.
            Assert.Contains(",", city.earnedAmountFromCoinBlocksText.Text);
        }
        w.StepSeconds(1f);
        Assert.All(all, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(cash, SettingsStore.GetFloat(SettingsKeys.playerCash, 0f));
        Assert.Equal(cash.ToString("0", CultureInfo.InvariantCulture), city.playerCashText[0]!.Text);
        w.StepSeconds(2.5f);
        // The popup is gone 3.5 s after the last coin's check.
        Assert.False(city.earnedAmountFromAnyPlace!.ActiveSelf);
    }

    public enum Second { Coin, Ring, LumpSum, Prize }

    /// <summary>
    /// The second amount starts one to three frames after the first, while the first is still
    /// counting. The half in 1000.5 shows that fractions are kept and not rounded away.
    /// </summary>
    [Theory]
    [InlineData(1234f, 567f, 1, Second.Coin)]
    [InlineData(1999f, 4000f, 2, Second.Coin)]
    [InlineData(1500f, 300f, 3, Second.Ring)]
    [InlineData(1000.5f, 250f, 1, Second.LumpSum)]
    [InlineData(1234f, 7000f, 2, Second.Prize)]
    public void Overlapping_amounts_all_arrive_and_each_count_up_stores_the_cash_once(float first, float second, int framesApart, Second kind)
    {
        using var w = new PlayWorld(DevMode.Race, number: 3, ads: false);
        var city = w.City;
        // The race prize is looked up by race number, so slot 3 matches the world built with
        // number 3.
        city.normalRaceRewards[3] = second;
        var stored = new List<float>();
        void Record()
        {
            float s = SettingsStore.GetFloat(SettingsKeys.playerCash, -1f);
            // Keeps a value only when it differs from the last one, so the list length less one is
            // the number of times the stored cash changed.
            if (stored.Count == 0 || stored[^1] != s) stored.Add(s);
        }
        Record();
        city.addCash(first);
        for (int i = 0; i < framesApart; i++) { w.Step(1); Record(); }
        switch (kind)
        {
            case Second.Coin: city.addCash(second); break;
            case Second.Ring:
                // A ring prize is preceded by an amount of zero, which accounts for the third
                // expected change below.
                city.addCash(0f);
                city.addCash(second);
                break;
            case Second.LumpSum: city.addCashToCase(second); break;
            case Second.Prize: city.countEarnedAmount_PLast_Race(); break;
        }
        // Recorded before the next frame, so an amount stored at once is seen separately from the
        // running count-up.
        Record();
        for (int i = 0; i < 30; i++) { w.Step(1); Record(); }

        float end = Start + first + second;
        Assert.Equal(end, MainMenuController.playerCash);
        Assert.Equal(end, SettingsStore.GetFloat(SettingsKeys.playerCash, 0f));
        // The start, then one store per count-up (and one for a lump sum or a prize paid at once).
        int writes = kind == Second.Ring ? 3 : 2;
        Assert.Equal(writes, stored.Count - 1);
        // Two count-ups running together must not each add the whole sum, which would show as a
        // stored value above the end.
        Assert.True(stored.TrueForAll(s => s <= end), "no store runs past the end");
    }

    [Fact]
    public void A_pause_holds_a_count_up_and_its_counting_sound()
    {
        using var w = new PlayWorld(ads: false);
        var city = w.City;
        // Silences whatever is already playing, so the number of one-shots measured below comes
        // from the count-up.
        city.audioOne!.Stop();
        Time.TimeScale = 0f;
        w.Step(1);
        city.addCash(1500f);
        int sounds = city.audioOne.ActiveOneShots;
        // Frames go on while game time stands still, so anything started per frame would pile up
        // here.
        w.StepSeconds(2f);
        Assert.Equal(Start, MainMenuController.playerCash);
        Assert.True(city.audioOne.ActiveOneShots <= sounds, "no counting sound piles up");
        Time.TimeScale = 1f;
        w.StepSeconds(0.3f);
        Assert.Equal(Start + 1500f, MainMenuController.playerCash);
    }

    /// <summary>
    /// Covers NaN, a negative amount and infinity. Each is refused with one warning, because NaN or
    /// infinity added to the cash would spoil the total for good.
    /// </summary>
    [Fact]
    public void An_amount_that_is_not_a_number_is_ignored()
    {
        using var w = new PlayWorld(ads: false);
        w.City.addCash(float.NaN);
        w.City.addCash(-50f);
        w.City.addCashToCase(float.PositiveInfinity);
        w.Step(10);
        Assert.Equal(Start, MainMenuController.playerCash);
        Assert.Equal(3, Log.Captured.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("[city] ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_tenth_blast_hit_throws_the_car_and_hits_during_the_launch_do_not_count()
    {
        using var w = new PlayWorld(ads: false);
        var city = w.City;
        var air = w.Air;
        w.StepSeconds(1f);
        // The counter changes before the routine first waits, so it can be read without stepping
        // the world.
        for (int i = 0; i < 9; i++) air.StartRoutine(city.CountPlayer1CarHit());
        Assert.Equal(9, CitySceneManager.isPlayer1CarHit);
        Assert.False(city.isExplosionStartedFor_P1);

        air.StartRoutine(city.CountPlayer1CarHit());
        Assert.True(city.isExplosionStartedFor_P1);
        // Player control and air control are both switched off for the launch and must come back
        // together afterwards.
        Assert.False(w.Car!.canControl || air.useAirControl);
        Assert.True(city.explosionObject_P1!.ActiveSelf);
        // An eleventh hit during the launch leaves the counter at ten, so it cannot start a second
        // launch.
        air.StartRoutine(city.CountPlayer1CarHit());
        Assert.Equal(10, CitySceneManager.isPlayer1CarHit);
        w.StepSeconds(0.15f);
        Assert.True(w.Body.Velocity.Y > 2f, $"thrown up ({w.Body.Velocity})");
        Assert.Equal(1, Log.Count(LogLevel.Info, CitySceneManager.LaunchLog));
        Assert.True(w.Car.canControl && w.Car.engineRunning && air.useAirControl);
        // Control is back, but hits are still ignored until the counter is reset about a second
        // later.
        air.StartRoutine(city.CountPlayer1CarHit());
        Assert.Equal(10, CitySceneManager.isPlayer1CarHit);

        w.StepSeconds(1.1f);
        Assert.Equal(0, CitySceneManager.isPlayer1CarHit);
        Assert.False(city.explosionObject_P1.ActiveSelf);
        air.StartRoutine(city.CountPlayer1CarHit());
        Assert.Equal(1, CitySceneManager.isPlayer1CarHit);
    }

    [Fact]
    public void A_collision_with_a_blast_collider_counts_a_hit()
    {
        using var w = new PlayWorld(ads: false);
        // A blast collider drops onto the car's roof.
        var blast = new GameObject("Blast") { Tag = airControl.ExplosionTag };
        // Three metres above the car, so the hit comes from a real physics contact after a fall
        // and not from a call to the counter.
        blast.Transform.Position = w.Car!.Transform.Position + new Vector3(0f, 3f, 0f);
        blast.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 1f));
        blast.AddComponent<Rigidbody>(r => r.Mass = 20f);
        w.StepSeconds(1f);
        // Exactly one, although the box may bounce or lie on the roof for the rest of that second.
        Assert.Equal(1, CitySceneManager.isPlayer1CarHit);
    }

    [Fact]
    public void The_saturation_dip_runs_through_a_pause_and_comes_back_on_game_time()
    {
        using var w = new PlayWorld(ads: false);
        var grade = w.City.colorAdjustment!;
        Time.TimeScale = 0f;
        w.City.decreaseSaturationToZero();
        w.StepSeconds(0.5f);
        // About halfway after half a second of a paused game, so the dip to -100 takes roughly one
        // second of real time.
        Assert.InRange(grade.Saturation, -60f, -40f);
        w.StepSeconds(0.6f);
        Assert.Equal(-100f, grade.Saturation);
        w.StepSeconds(3f);
        // The way back does not begin while the game is paused, however long that lasts.
        Assert.Equal(-100f, grade.Saturation);
        Time.TimeScale = 1f;
        w.StepSeconds(0.9f);
        // After the resume the grey is held for at least 0.9 s of game time, and the colour is
        // fully back by 2.2 s.
        Assert.Equal(-100f, grade.Saturation);
        w.StepSeconds(1.3f);
        Assert.Equal(0f, grade.Saturation);
    }

    [Fact]
    public void The_glitch_the_busted_glitch_and_the_speed_up_overlay_keep_their_times()
    {
        using var w = new PlayWorld(ads: false);
        var city = w.City;
        var glitch = city.glitch21_P1!;
        city.StartRoutine(city.startGlitchEffect_P1());
        Assert.True(glitch.Active);
        w.StepSeconds(0.45f);
        Assert.True(glitch.Active);
        w.StepSeconds(0.1f);
        Assert.False(glitch.Active);

        city.StartRoutine(city.bustedGlitch());
        var pattern = new List<bool>();
        // The state is noted before each step, so index i is what shows after i frames. The four
        // samples below find two separate bursts: on at 2, off at 9, on at 22, off at 35.
        for (int i = 0; i < 36; i++) { pattern.Add(glitch.Active); w.Step(1); }
        Assert.True(pattern[2] && !pattern[9] && pattern[22] && !pattern[35]);

        var overlay = city.speedUpAnimation_P1Mode_CG!;
        city.StartRoutine(city.startSpeedUpAnimationFor_P1Mode());
        Assert.True(overlay.GameObject.ActiveSelf);
        int rises = 0;
        float last = 0f;
        bool rising = false;
        for (int i = 0; i < 66; i++)
        {
            w.Step(1);
            if (!overlay.GameObject.ActiveSelf) break;
            // Counts a climb once, on its first rising frame. The flag is released only when the
            // alpha falls again, so a blink that climbs over several frames is still one.
            if (overlay.Alpha > last && !rising) { rises++; rising = true; }
            if (overlay.Alpha < last) rising = false;
            last = overlay.Alpha;
        }
        Assert.Equal(3, rises);
        w.StepSeconds(0.15f);
        Assert.False(overlay.GameObject.ActiveSelf, "gone once it blinked three times");
    }
}
