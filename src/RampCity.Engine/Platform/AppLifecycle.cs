namespace RampCity.Engine;

/// <summary>Whether the application is in front of the player or sent to the background (minimised).</summary>
public enum AppState { Foreground, Background }

/// <summary>
/// The application-state notifier: the host reports the window's state every frame and listeners hear each
/// change once. Starts in the foreground; a new world starts again with no listeners.
/// </summary>
public static class AppLifecycle
{
    static AppLifecycle() => EngineLoop.ResetStatics += static () =>
    {
        State = AppState.Foreground;
        Changed = null;
    };

    public static AppState State { get; private set; } = AppState.Foreground;

    /// <summary>Raised on the main thread when the state changes.</summary>
    public static event Action<AppState>? Changed;

    /// <summary>The host tells the current state (the desktop: minimised is background); only changes are passed on.</summary>
    public static void Report(AppState state)
    {
        if (state == State) return;
        State = state;
        var handlers = Changed;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<AppState>)h)(state); }
            catch (Exception e) { Log.EngineError("application-state listener", e); }
        }
    }
}
