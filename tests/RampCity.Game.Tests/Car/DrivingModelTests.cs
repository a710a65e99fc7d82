using RampCity.Engine;

namespace RampCity.Game.Tests.Car;

/// <summary>The controller's formulas: torque curves, effective inputs, boost and clutch targets.</summary>
public class DrivingModelTests
{
    /// <summary>A bare controller (no body, no wheels) for the formulas that need none.</summary>
    static VP_CarController Bare(Action<VP_CarController>? init = null)
    {
        var car = new GameObject("Bare") { Tag = VP_CarController.PlayerTag }.AddComponent<VP_CarController>(init);
        return car;
    }

    [Fact]
    public void CurvesFor220KmhAndSixGearsMatchTheTables()
    {
        using var g = new GameHost();
        var car = Bare();
        Assert.Equal(new[] { 40.333f, 80.667f, 121f, 161.333f, 201.667f, 242f }, car.maxSpeedForGear, new FloatComparer(0.001f));
        Assert.Equal(new[] { 31.167f, 62.333f, 93.5f, 124.667f, 155.833f }, car.targetSpeedForGear, new FloatComparer(0.001f));
        Assert.Equal(new[] { (0f, 2f), (8.067f, 2.5f), (40.333f, 0f) }, Keys(car.engineTorqueCurve[0]), new KeyComparer());
        Assert.Equal(new[] { (0f, 0.6833f), (18.333f, 0.9167f), (73.333f, 0.15f), (146.667f, -3f) }, Keys(car.engineTorqueCurve[1]), new KeyComparer());
        // Beyond the last key a curve holds its end value.
        Assert.Equal(-3f, car.engineTorqueCurve[1].Evaluate(500f));

        car.gearShiftingThreshold = 0.95f;
        car.currentGear = 3;
        car.TorqueCurves();
        Assert.Equal(new[] { 34.833f, 69.667f, 104.5f, 139.333f, 174.167f }, car.targetSpeedForGear, new FloatComparer(0.001f));
        Assert.Equal(0, car.currentGear); // the curves were rebuilt: back to first gear
    }

    [Fact]
    public void ATopSpeedUpgradeRebuildsTheCurvesAndAnUnchangedCarKeepsItsGear()
    {
        using var g = new GameHost();
        var car = Bare();
        car.currentGear = 4;
        car.TorqueCurves();
        Assert.Equal(4, car.currentGear);
        VehicleCustomization.SetMaximumSpeed(car, 300f);
        car.TorqueCurves();
        Assert.Equal(0, car.currentGear);
        Assert.Equal(1.1f * 300f / 6f, car.maxSpeedForGear[0], 3);
        Assert.Equal(300f / 6f * 1.1f, car.engineTorqueCurve[0].Keys[2].Time, 3);
    }

    [Fact]
    public void NoGearsIsRefusedBeforeAnyArrayIsMadeAndOneGearHasAFirstShiftSpeed()
    {
        using var g = new GameHost();
        var car = Bare();
        car.totalGears = 0;
        car.TorqueCurves();
        Assert.True(Log.Contains(VP_CarController.TooFewGearsError));
        Assert.Equal(1, car.totalGears);
        Assert.Single(car.maxSpeedForGear);
        Assert.Empty(car.targetSpeedForGear);
        Assert.Single(car.engineTorqueCurve);
        Assert.Equal(220f * 0.85f, car.FirstGearShiftSpeed, 3);
        car.gearShiftingThreshold = 1.7f;
        Assert.Equal(220f, car.FirstGearShiftSpeed, 3); // the threshold is clamped to 0..1
    }

    public static readonly TheoryData<int, bool, bool, float, float, float, float> EffectiveCases = new()
    {
        // direction, changing gear, cut gas, gas, brake  ->  effective gas, effective brake
        { 1, false, false, 0.7f, 0.2f, 0.7f, 0.2f },
        { -1, false, false, 0.7f, 0.2f, 0.2f, 0.7f },   // in reverse the pedals swap
        { 0, false, false, 0.7f, 0.2f, 0.2f, 0.7f },    // neutral counts as "not forward"
        { 1, true, false, 0.7f, 0.2f, 0f, 0.2f },       // a gear change cuts the gas only
        { 1, false, true, 0.7f, 0.2f, 0f, 0f },         // the rev limiter cuts the gas and, automatic, the brake
        { 1, false, false, 1.6f, -0.5f, 1f, 0f },       // clamped to 0..1
    };

    [Theory]
    [MemberData(nameof(EffectiveCases))]
    public void EffectiveGasAndBrake(int direction, bool changing, bool cut, float gas, float brake, float wantGas, float wantBrake)
    {
        using var g = new GameHost();
        var car = Bare(c => c.fuelInput = 1f);
        car.direction = direction;
        car.changingGear = changing;
        car.cutGas = cut;
        car.gasInput = gas;
        car.brakeInput = brake;
        Assert.Equal(wantGas, car.EffectiveGas, 4);
        Assert.Equal(wantBrake, car.EffectiveBrake, 4);

        // Without the automatic gearbox the pedals are what they are.
        VehicleSettingsAsset.Current.AutomaticGear = false;
        Assert.Equal(changing || cut ? 0f : Mathx.Clamp01(gas), car.EffectiveGas, 4);
        Assert.Equal(Mathx.Clamp01(brake), car.EffectiveBrake, 4);
    }

    [Fact]
    public void AnEmptyTankCutsTheGasAndStopsTheEngine()
    {
        using var g = new GameHost();
        var car = Bare(c => c.fuelInput = 1f);
        car.engineRunning = true;
        car.gasInput = 1f;
        car.fuelTank = 0f;
        Assert.Equal(0f, car.EffectiveGas);
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.fuelInput);
    }

    public static readonly TheoryData<bool, float, float, float, float> BoostCases = new()
    {
        // NOS fitted, tank, gas, boost input -> effective boost
        { true, 100f, 1f, 2.5f, 2.5f },
        { true, 100f, 0.5f, 2.5f, 2.5f },   // half gas is enough for the wheels
        { true, 100f, 0.49f, 2.5f, 1f },
        { true, 5f, 1f, 2.5f, 1f },         // the tank must hold more than 5
        { true, 5.1f, 1f, 2.5f, 2.5f },
        { false, 100f, 1f, 2.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(BoostCases))]
    public void BoostNeedsNosAFullEnoughTankAndHalfGas(bool nos, float tank, float gas, float boost, float want)
    {
        using var g = new GameHost();
        var car = Bare(c => c.fuelInput = 1f);
        car.useNOS = nos;
        car.NoS = tank;
        car.gasInput = gas;
        car.boostInput = boost;
        Assert.Equal(want, car.EffectiveBoost);
    }

    [Fact]
    public void CounterSteerAddsTheDriftAngle()
    {
        using var g = new GameHost();
        var car = Bare();
        car.steerInput = 0.4f;
        car.driftAngle = 0.3f;
        Assert.Equal(0.7f, car.EffectiveSteer, 5);
        car.applyCounterSteering = false;
        Assert.Equal(0.4f, car.EffectiveSteer, 5);
    }

    public static readonly TheoryData<int, bool, float, float, float, float> ClutchCases = new()
    {
        // gear, changing, launched, speed km/h, gas -> target (rear wheels standing, first up-shift 31.167 km/h)
        { 2, true, 1f, 80f, 1f, 1f },
        { 2, false, 1f, 80f, 1f, 0f },
        { 0, false, 0.1f, 20f, 1f, 0.05f },   // pulling away: 1 / speed
        { 0, false, 0.1f, 0f, 1f, 10f },      // at a standstill: fully open, never 1 / 0
        { 0, false, 0.5f, 20f, 1f, 0.25f },   // launched: clutch inertia with the rear wheels standing
        { 0, false, 0.5f, 20f, 0f, 1f },      // no gas: open
        { 0, false, 0.5f, 20f, 0.5f, 0.625f },
    };

    [Theory]
    [MemberData(nameof(ClutchCases))]
    public void ClutchTargets(int gear, bool changing, float launched, float speed, float gas, float want)
    {
        using var g = new GameHost();
        var car = Bare(c => c.fuelInput = 1f);
        car.currentGear = gear;
        car.changingGear = changing;
        car.launched = launched;
        car.speed = speed;
        car.gasInput = gas;
        Assert.Equal(want, car.ClutchTarget(), 4);
    }

    [Fact]
    public void ClutchTargetWithAZeroShiftSpeedIsBounded()
    {
        using var g = new GameHost();
        var car = Bare(c => c.fuelInput = 1f);
        car.gearShiftingThreshold = 0f;
        car.TorqueCurves();
        car.launched = 1f;
        car.gasInput = 1f;
        Assert.Equal(0f, car.FirstGearShiftSpeed);
        Assert.Equal(0.25f, car.ClutchTarget(), 4);
        Assert.Equal(0f, car.ReversingSoundLevel);
        car.brakeTorque = 0f;
        Assert.Equal(0f, car.BrakeSoundShare);
    }

    [Theory]
    [InlineData(6000f, false, false)]
    [InlineData(7000f, false, true)]   // at the maximum it cuts
    [InlineData(6700f, true, true)]    // between 95 % and the maximum it holds
    [InlineData(6600f, true, false)]   // below 95 % it lets go
    public void RevLimiterHasHysteresis(float rpm, bool before, bool after)
    {
        using var g = new GameHost();
        var car = Bare();
        car.cutGas = before;
        car.engineRPM = rpm;
        car.RevLimiter();
        Assert.Equal(after, car.cutGas);
    }

    [Theory]
    [InlineData("Car1_LamboHyper_CPU(Clone)_Num1", 0)]
    [InlineData("Car_10_Lamborghini_CPU(Clone)_Num3", 6)]
    [InlineData("Car_14_BugattiDivo_CPU", 9)]
    [InlineData("SomethingElse", 4)] // no mark keeps the number it had
    public void RacerCarNumberComesFromTheNameMarks(string name, int want) =>
        Assert.Equal(want, VP_CarController.CarNumberFromName(name, 4));

    sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }

    sealed class KeyComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.001f && MathF.Abs(a.Item2 - b.Item2) < 0.0001f;
        public int GetHashCode((float, float) v) => 0;
    }

    static (float, float)[] Keys(FloatCurve c) => c.Keys.Select(k => (k.Time, k.Value)).ToArray();
}
