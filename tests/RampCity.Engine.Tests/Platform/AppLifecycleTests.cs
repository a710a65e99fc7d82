using RampCity.Engine;

namespace RampCity.Engine.Tests.Platform;

public class AppLifecycleTests
{
    [Fact]
    public void Only_changes_are_passed_on_and_a_new_world_forgets_its_listeners()
    {
        using (new HeadlessHost())
        {
            var seen = new List<AppState>();
            AppLifecycle.Changed += seen.Add;
            AppLifecycle.Changed += _ => throw new InvalidOperationException("a broken listener");
            AppLifecycle.Report(AppState.Foreground);
            AppLifecycle.Report(AppState.Background);
            AppLifecycle.Report(AppState.Background);
            AppLifecycle.Report(AppState.Foreground);
            Assert.Equal(new[] { AppState.Background, AppState.Foreground }, seen);
            Assert.Equal(2, Log.UnhandledErrors);
            AppLifecycle.Report(AppState.Background);
        }
        using (new HeadlessHost())
        {
            Assert.Equal(AppState.Foreground, AppLifecycle.State);
            int calls = 0;
            AppLifecycle.Changed += _ => calls++;
            AppLifecycle.Report(AppState.Background);
            Assert.Equal(1, calls);
        }
    }
}
