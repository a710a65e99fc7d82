/*
 * Opens the showroom scene by name, finds each car and rim in it by object name, then drives its
 * camera with simulated keys. Tab leads to the rim wall view and Right moves on to view 2, and no
 * error may be logged on the way.
 */
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game.Tests.Content;

public class ShowroomTests
{
    [Fact]
    public void The_showroom_opens_by_name_with_every_car_and_rim_and_its_camera_switches_views()
    {
        using var host = new GameHost();
        Scenes.LoadImmediate("CarShowroom");
        Assert.Equal(91, Scenes.ActiveIndex);
        foreach (var spec in CarTable.All) Assert.NotNull(Objects.Find(spec.Name));
        for (int i = 0; i < RimDesigns.Count; i++) Assert.NotNull(Objects.Find("Rim_" + i));
        host.Step(2);
        var cam = Objects.FindFirst<ShowroomCamera>()!;
        var carsView = cam.Transform.Position;
        // The key is held for one step and released for the next, so the camera sees a single
        // press.
        Input.SetKey(Key.Tab, true);
        host.Step();
        Input.SetKey(Key.Tab, false);
        host.Step();
        Assert.Equal(ShowroomCamera.RimsView, cam.view);
        Assert.True(System.Numerics.Vector3.Distance(cam.Transform.Position, CarShowroomScene.RimWall) < 12f);
        Input.SetKey(Key.Right, true);
        host.Step();
        Input.SetKey(Key.Right, false);
        host.Step();
        Assert.Equal(2, cam.view);
        Assert.NotEqual(carsView, cam.Transform.Position);
        Assert.DoesNotContain(Log.Captured, l => l.Level == LogLevel.Error);
    }
}
