/*
 * Turns the argument array into an options object that other classes can only read, apart from the
 * Extra dictionary. Parse walks the arguments once, and its local functions Next and NextInt
 * consume the values that follow an option. Bad input raises ArgumentException, which the
 * program's entry code prints before it exits with 2. Options that Parse does not know by name go
 * into Extra, where GameBootstrap looks up "controls" and "ads".
 */
using System.Globalization;

namespace RampCity.Desktop;

/// <summary>The command line of the executable.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Parse only sets this flag and reads on, so a later bad argument still raises an error; the
    /// entry code prints Usage.
    /// </summary>
    public bool Help { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    public string? Mode { get; private set; }
    public int ModeNumber { get; private set; }
    /// <summary>
    /// Null means the option was not given, which keeps it distinct from an explicit 0.
    /// GameBootstrap then falls back to car 0.
    /// </summary>
    public int? Car { get; private set; }
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit, while 0 ends the loop before its first tick.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Script { get; private set; }
    /// <summary>Options other subsystems read (e.g. "--ads nofill"); name without dashes to value.</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    public const string Usage = """
        RampCity - a 3D car-stunt and racing game.

        Usage: RampCity [options]
          --help                 show this text
          --data-dir DIR         keep settings in DIR (default: $RAMPCITY_DATA_DIR, else $XDG_DATA_HOME/RampCity,
                                 else ~/.local/share/RampCity)
          --scene NAME|INDEX     development: after the boot scene, open this scene instead of the menu
          --mode free|race N|challenge N
                                 development: the mode the city starts in with --scene "demo scene"
          --car N                development: the car (0..9) the city spawns
          --controls touch|keyboard
                                 development: the test track drives with the on-screen controls (default)
                                 or with the keyboard read directly
          --seed N               seed the game's random numbers
          --headless             run without a window (needs --frames or --script)
          --frames N             quit after N frames
          --screenshot PATH      write the last frame as PNG before quitting (window only)
          --script FILE          run an automation script (see README, "Automation scripts")
          --ads fill|nofill|loaderror|showerror
                                 how the simulated advertising service behaves (default: $RAMPCITY_ADS,
                                 else fill)
        """;

    /// <summary>
    /// When an option is repeated, the last value wins.
    /// </summary>
    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Shares i with the for loop, so taking a value also makes the loop skip it. For
            // "--mode race 3", Next moves i from 0 to 1, NextInt moves it to 2, and the loop
            // carries on at 3. The value is taken as it stands, even if it starts with dashes.
            string Next()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int NextInt()
            {
                var s = Next();
                // The invariant culture makes parsing independent of the machine's locale. A sign
                // is accepted, so "-5" passes, while "1.5" and numbers beyond the range of int are
                // rejected.
                if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                    throw new ArgumentException($"{a} needs a whole number, not '{s}'");
                return v;
            }
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--mode":
                    o.Mode = Next();
                    // Only race and challenge take a number. If it is missing, the error names
                    // --mode, since a still holds the option.
                    if (o.Mode is "race" or "challenge") o.ModeNumber = NextInt();
                    else if (o.Mode != "free") throw new ArgumentException($"--mode takes free, race N or challenge N, not '{o.Mode}'");
                    break;
                case "--car": o.Car = NextInt(); break;
                case "--seed": o.Seed = NextInt(); break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    o.Frames = NextInt();
                    // The comparison is made on a nullable int; zero passes.
                    if (o.Frames < 0) throw new ArgumentException("--frames must not be negative");
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--script": o.Script = Next(); break;
                default:
                    // An unlisted --name is accepted only with a value that does not itself start
                    // with two dashes. "--ads nofill" is stored as "ads" to "nofill", whereas
                    // "--ads --headless" or a final "--ads" falls through to the error.
                    if (a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2 && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        o.Extra[a[2..]] = args[++i];
                        break;
                    }
                    throw new ArgumentException($"unknown option '{a}'");
            }
        }
        // Checked after the loop because the options may come in any order. A headless run has no
        // window to close, so it needs a frame count or a script to end it.
        if (o.Headless && o.Frames == null && o.Script == null)
            throw new ArgumentException("--headless needs --frames N or --script FILE");
        return o;
    }
}
