/*
 * Loads the drive test scene with a chosen car and control type, drives it with key presses, swaps
 * it for another car and leaves again. The scene takes its choices from the static DevLaunch
 * fields, which must therefore be set before LoadScene.
 */
using RampCity.Engine;

namespace RampCity.Game.Tests.Car;

public class DriveTestSceneTests
{
    // By default the on-screen controls drive (the keys press them); --controls keyboard reads the keys directly.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DriveTestSceneHandsTheChosenCarToTheKeyboard(bool keyboardControls)
    {
        using var g = new GameHost();
        DevLaunch.Car = 4;
        DevLaunch.KeyboardControls = keyboardControls;
        g.Host.LoadScene(DriveTestScene.Name);
        g.Step(2);
        var car = Assert.IsType<VP_CarController>(VehicleRegistry.ActivePlayerVehicle);
        Assert.Equal("Car7_FordMustangNew(Clone)", car.Name);
        Assert.Equal(keyboardControls ? VehicleControllerType.Keyboard : VehicleControllerType.Mobile, VehicleSettingsAsset.Current.ControllerType);
        Assert.Equal(!keyboardControls, Objects.Find(CarHudBuilder.CanvasName) != null);
        Assert.True(car.useNOS && !car.useRevLimiter);

        // The same key must work in both cases, either read directly or passed on through the
        // on-screen controls.
        Input.SetKey(Key.W, true);
        g.StepSeconds(3f);
        Assert.True(car.speed > 40f, $"W should drive the car ({car.speed:0} km/h)");
        Input.SetKey(Key.W, false);

        Input.SetKey(Key.Alpha2, true);
        g.Step(2);
        Input.SetKey(Key.Alpha2, false);
        g.Step(2);
        var swapped = Assert.IsType<VP_CarController>(VehicleRegistry.ActivePlayerVehicle);
        Assert.Equal("Car5_ToyotaGT86(Clone)", swapped.Name);
        // A swap replaces the car, so the old reference must be dead and only one controller may
        // remain.
        Assert.False(car.Alive());
        Assert.Single(Objects.FindAll<VP_CarController>());

        // Leaving the scene gives the next one the controls it had.
        g.Host.LoadScene(GameScenes.Init);
        Assert.Equal(VehicleControllerType.Mobile, VehicleSettingsAsset.Current.ControllerType);
    }
}
