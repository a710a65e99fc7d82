namespace RampCity.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>
/// The engine log. The game switches <see cref="Enabled"/> off at boot; the capture that tests read keeps
/// every line regardless, and engine-internal errors (a hook that threw) always reach stderr.
/// </summary>
public static class Log
{
    const int CaptureLimit = 20000;
    static readonly List<LogLine> captured = new();

    /// <summary>When false nothing is written to the console (the capture still records).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Where enabled lines go; the desktop host points this at stdout.</summary>
    public static Action<LogLine>? Sink { get; set; }

    public static IReadOnlyList<LogLine> Captured => captured;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, Time.FrameCount);
        if (captured.Count >= CaptureLimit) captured.RemoveRange(0, CaptureLimit / 4);
        captured.Add(line);
        if (Enabled) Sink?.Invoke(line);
    }

    /// <summary>An exception caught at a hook boundary. Always reported on stderr, whatever <see cref="Enabled"/> says.</summary>
    public static void EngineError(string where, Exception e)
    {
        var text = $"[engine] {where}: {e.GetType().Name}: {e.Message}";
        if (captured.Count >= CaptureLimit) captured.RemoveRange(0, CaptureLimit / 4);
        captured.Add(new LogLine(LogLevel.Error, text, Time.FrameCount));
        try { Console.Error.WriteLine(text + Environment.NewLine + e.StackTrace); } catch (IOException) { }
        UnhandledErrors++;
    }

    /// <summary>Number of exceptions caught at hook boundaries since the last reset (automation fails a run on these).</summary>
    public static int UnhandledErrors { get; internal set; }

    public static bool Contains(string text)
    {
        foreach (var l in captured) if (l.Text == text) return true;
        return false;
    }

    public static bool ContainsFragment(string fragment)
    {
        foreach (var l in captured) if (l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public static int Count(LogLevel level, string text)
    {
        int n = 0;
        foreach (var l in captured) if (l.Level == level && l.Text == text) n++;
        return n;
    }

    public static void ClearCapture() { captured.Clear(); UnhandledErrors = 0; }
}
