/*
 * Loops without end, bumping a counter, storing values that all derive from it, and flushing once
 * per round, so only an outside kill stops it.
 */
using RampCity.Engine;

namespace RampCity.Bench;

/// <summary>For the kill test: rewrites a consistent set of values as fast as it can until killed.</summary>
static class SettingsWriter
{
    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("settings-writer DIR"); return 2; }
        var backend = FileSettingsBackend.InDirectory(args[0]);
        SettingsStore.Use(backend);
        // Resumes from the stored counter, so a restarted run goes on counting upward.
        int n = SettingsStore.GetInt("n", 0);
        bool announced = false;
        while (true)
        {
            n++;
            SettingsStore.SetInt("n", n);
            SettingsStore.SetInt("twice", n * 2);
            SettingsStore.SetText("text", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SettingsStore.SetFloat("quarter", n / 4f);
            for (int i = 0; i < 40; i++) SettingsStore.SetText("pad" + i, new string('x', n % 97 + i));
            SettingsStore.Flush();
            // Printed only after the first flush, so whoever waits for it knows a full set was
            // flushed.
            if (!announced) { Console.WriteLine("ready"); Console.Out.Flush(); announced = true; }
        }
    }
}
