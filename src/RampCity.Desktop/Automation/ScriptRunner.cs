/*
 * Parses a script into a list of commands when it is constructed, then plays that list in step
 * with the host's frames. ApplySetup may consume leading settings first; after that each
 * BeforeFrame call releases expired keys, counts down a pending wait, and otherwise executes
 * commands until one asks for frames, fails, or the list ends. The position in the list, the wait
 * counter and the held keys carry over between calls. Reads of objects and fields go through
 * reflection, and results are written to the given output.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using RampCity.Engine;

namespace RampCity.Desktop.Automation;

/// <summary>What the runner tells the host before each frame.</summary>
public readonly record struct ScriptState(bool Finished, int ExitCode);

/// <summary>
/// Runs a plain-text automation script against the live game, one command a line (see the README's
/// "Automation scripts"). The host calls <see cref="BeforeFrame"/> before every frame; commands that take
/// frames hold the script, the others run at once. Exit codes: 0 when the script ends, 3 on a failed expect
/// or a missing target.
/// </summary>
public sealed class ScriptRunner
{
    public const int ExitFailed = 3;

    /// <summary>
    /// The line is the 1-based line in the script text, kept for messages because blanks and
    /// comments are dropped.
    /// </summary>
    readonly List<(int line, string command, string arg)> commands = new();
    readonly TextWriter output;
    readonly bool windowed;
    /// <summary>
    /// Index of the next command to run; ApplySetup and BeforeFrame both advance it, so setup lines
    /// do not run twice.
    /// </summary>
    int next;
    /// <summary>
    /// Frames still to pass before the next command may run.
    /// </summary>
    int framesToWait;
    /// <summary>
    /// Keys pressed by hold, with the number of BeforeFrame calls left until release.
    /// </summary>
    readonly Dictionary<Key, int> holds = new();

    /// <summary>A screenshot the window host should write after drawing this frame.</summary>
    public string? PendingScreenshot { get; set; }

    public ScriptRunner(string text, TextWriter output, bool windowed)
    {
        this.output = output;
        this.windowed = windowed;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Only the first space splits, so "click Main Menu" gives the command "click" and the
            // argument "Main Menu".
            int sp = line.IndexOf(' ');
            string cmd = sp < 0 ? line : line[..sp];
            string arg = sp < 0 ? "" : line[(sp + 1)..].Trim();
            // Checked while parsing, so a misspelt command stops the script before any of it has
            // run.
            if (!Known.Contains(cmd)) throw new FormatException($"script line {i + 1}: unknown command '{cmd}'");
            commands.Add((i + 1, cmd, arg));
        }
    }

    /// <summary>
    /// Must list the same names as the cases in Execute: a name missing here is refused while
    /// parsing, and one without a case fails when it is reached.
    /// </summary>
    static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "frames", "seconds", "click", "press", "release", "hold", "screenshot", "expect-scene", "expect-setting",
        "print-object", "print-setting", "print-time", "print-field", "list-buttons", "set-setting",
    };

    public static ScriptRunner FromFile(string path, TextWriter output, bool windowed) =>
        new(File.ReadAllText(path), output, windowed);

    /// <summary>Runs the leading set-setting lines before the first frame (preparing a state).</summary>
    public void ApplySetup()
    {
        // Stops at the first other command; later set-setting lines run in their turn from
        // BeforeFrame. A bad line throws here instead of giving an exit code.
        while (next < commands.Count && commands[next].command == "set-setting")
        {
            var (line, _, arg) = commands[next++];
            if (!SetSetting(arg, out var error)) throw new FormatException($"script line {line}: {error}");
        }
    }

    /// <summary>Runs commands until one needs frames to pass; reports whether the script has ended.</summary>
    public ScriptState BeforeFrame()
    {
        // Runs before the wait check, so held keys count down during waits too.
        ReleaseExpiredHolds();
        if (framesToWait > 0) { framesToWait--; return new(false, 0); }
        while (next < commands.Count)
        {
            var (line, cmd, arg) = commands[next++];
            int? failed = Execute(line, cmd, arg);
            if (failed is int code) return new(true, code);
            // The frame about to run counts as the first one waited for. "frames 3" leaves 2 here,
            // the next two calls bring it to 0, and the fourth call goes on with the script.
            // "frames 0" does not pause at all.
            if (framesToWait > 0) { framesToWait--; return new(false, 0); }
        }
        return new(true, 0);
    }

    void ReleaseExpiredHolds()
    {
        if (holds.Count == 0) return;
        // The keys are copied because the loop changes the dictionary. A hold of 2 frames keeps
        // the key down for two frames: the next call lowers the count to 1, and the one after
        // releases the key before further commands run.
        foreach (var k in holds.Keys.ToArray())
        {
            if (--holds[k] <= 0) { Input.SetKey(k, false); holds.Remove(k); }
        }
    }

    /// <summary>
    /// Returns the exit code so that a case can report and end the script in one statement.
    /// </summary>
    int? Fail(int line, string message)
    {
        output.WriteLine($"script line {line}: {message}");
        return ExitFailed;
    }

    /// <summary>
    /// Null lets the script go on; a number ends it with that exit code. Commands that take time
    /// only set framesToWait and leave the waiting to BeforeFrame.
    /// </summary>
    int? Execute(int line, string cmd, string arg)
    {
        switch (cmd)
        {
            case "frames":
                if (!int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0) return Fail(line, "frames needs a count");
                framesToWait = n;
                return null;
            case "seconds":
                if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || s < 0) return Fail(line, "seconds needs a number");
                // Rounds to whole frames, so a very short time can become 0 and not wait. If the
                // frame delta were 1/60, "seconds 0.5" would wait 30 frames.
                framesToWait = (int)MathF.Round(s / GameApp.HeadlessFrameDelta);
                return null;
            case "click":
            {
                if (Automation_Click is null) return Fail(line, "no user interface to click in");
                // The hook returns null on success and otherwise the reason the click failed.
                var error = Automation_Click(arg);
                if (error != null) return Fail(line, $"click {arg}: {error}");
                output.WriteLine($"click {arg}");
                return null;
            }
            case "press":
            case "release":
            case "hold":
            {
                var parts = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Key names match without regard to case.
                if (parts.Length == 0 || !Enum.TryParse<Key>(parts[0], true, out var key) || key == Key.None)
                    return Fail(line, $"unknown key '{arg}'");
                // A press starts no countdown, so the key stays down until a release or a hold of
                // the same key ends it.
                if (cmd == "press") Input.SetKey(key, true);
                else if (cmd == "release") { Input.SetKey(key, false); holds.Remove(key); }
                else
                {
                    if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int hf) || hf < 1)
                        return Fail(line, "hold needs a key and a frame count");
                    Input.SetKey(key, true);
                    holds[key] = hf;
                    // The same count as the hold, so the script resumes in the call that releases
                    // the key.
                    framesToWait = hf;
                }
                return null;
            }
            // Without a window this does nothing and takes no frame, so the same script also runs
            // headless.
            case "screenshot":
                // Hold the script for the frame that is drawn and saved.
                if (windowed) { PendingScreenshot = arg; framesToWait = 1; }
                return null;
            case "expect-scene":
                if (Scenes.ActiveName != arg) return Fail(line, $"expected scene '{arg}', found '{Scenes.ActiveName}'");
                output.WriteLine($"expect-scene {arg} ok");
                return null;
            case "expect-setting":
            {
                // Splits at the last space, so the key may contain spaces but the expected value
                // is a single word.
                int sp = arg.LastIndexOf(' ');
                if (sp < 0) return Fail(line, "expect-setting needs a key and a value");
                string key = arg[..sp], want = arg[(sp + 1)..];
                string have = SettingText(key);
                if (have != want) return Fail(line, $"setting {key} is '{have}', expected '{want}'");
                output.WriteLine($"expect-setting {key} ok");
                return null;
            }
            case "print-setting":
                output.WriteLine($"print-setting {arg} {SettingText(arg)}");
                return null;
            case "print-time":
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"print-time time={RampCity.Engine.Time.TimeSinceStart:0.###} scale={RampCity.Engine.Time.TimeScale:0.###} frame={RampCity.Engine.Time.FrameCount}"));
                return null;
            case "print-object":
            {
                // A leading # looks up a tag. Otherwise the name is tried with the ordinary search
                // first, and inactive objects are included only if that finds nothing.
                GameObject? go = arg.StartsWith('#') ? Objects.FindWithTag(arg[1..]) : Objects.Find(arg) ?? Objects.FindIncludingInactive(arg);
                if (go == null) return Fail(line, $"no object '{arg}'");
                var t = go.Transform;
                var text = string.Create(CultureInfo.InvariantCulture,
                    $"print-object {go.Name} active={Format(go.ActiveInHierarchy)} pos={Format(t.Position)} euler={Format(t.EulerAngles)}");
                // The speed is left out when no hook is set or the hook gives none for this
                // object.
                if (Engine.Automation.SpeedKmh?.Invoke(go) is float kmh) text += string.Create(CultureInfo.InvariantCulture, $" speed={kmh:0.##}");
                output.WriteLine(text);
                return null;
            }
            case "print-field":
            {
                if (!TryReadField(arg, out var value, out var error)) return Fail(line, error);
                output.WriteLine($"print-field {arg} {Format(value)}");
                return null;
            }
            case "list-buttons":
            {
                var list = Engine.Automation.ListButtons?.Invoke();
                output.WriteLine($"list-buttons {list?.Count ?? 0}");
                if (list != null)
                    foreach (var (name, interactable) in list)
                        output.WriteLine($"list-buttons {name} interactable={Format(interactable)}");
                return null;
            }
            case "set-setting":
                if (!SetSetting(arg, out var err)) return Fail(line, err);
                return null;
        }
        return Fail(line, $"unknown command {cmd}");
    }

    /// <summary>
    /// Read afresh on each use, so a hook set after the runner was built is still found.
    /// </summary>
    static Func<string, string?>? Automation_Click => Engine.Automation.ClickButton;

    static bool SetSetting(string arg, out string error)
    {
        error = "";
        // At most three parts, so a text value keeps its inner spaces: "name text Red Car" stores
        // "Red Car" under "name".
        var parts = arg.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3) { error = "set-setting needs KEY int|float|text VALUE"; return false; }
        switch (parts[1])
        {
            // A number that does not parse fails the guard and drops to the error below, so "int
            // 1.5" is refused and nothing is stored.
            case "int" when int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i): SettingsStore.SetInt(parts[0], i); return true;
            case "float" when float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float f): SettingsStore.SetFloat(parts[0], f); return true;
            case "text": SettingsStore.SetText(parts[0], parts[2]); return true;
        }
        error = $"cannot set {parts[0]} to {parts[1]} '{parts[2]}'";
        return false;
    }

    static string SettingText(string key)
    {
        var snap = SettingsStore.Snapshot();
        // A missing key reads as this marker, so "expect-setting KEY (absent)" can check that a
        // key is not there.
        if (!snap.TryGetValue(key, out var v)) return "(absent)";
        // Comparison is by text, so a float of 0.5 matches "0.5" but not "0.50".
        return v.Kind switch
        {
            SettingKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
            SettingKind.Float => v.Float.ToString("R", CultureInfo.InvariantCulture),
            _ => v.Text ?? "",
        };
    }

    // ---- reflection reads ----

    const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.IgnoreCase;

    /// <summary>Reads "OBJECT/Component.member[.member…]" or "static:Type.member[.member…]".</summary>
    public static bool TryReadField(string path, out object? value, out string error)
    {
        value = null;
        error = "";
        string[] members;
        object? current;
        Type currentType;
        if (path.StartsWith("static:", StringComparison.Ordinal))
        {
            var parts = path["static:".Length..].Split('.');
            if (parts.Length < 2) { error = "static reads need Type.member"; return false; }
            var type = FindType(parts[0], null);
            if (type == null) { error = $"no type {parts[0]}"; return false; }
            current = null;
            currentType = type;
            members = parts[1..];
        }
        else
        {
            // The last slash divides object from component, so the object part may hold slashes
            // itself. Dots are split only after it and may appear in the object part too.
            int slash = path.LastIndexOf('/');
            if (slash <= 0) { error = "reads need OBJECT/Component.member"; return false; }
            string objName = path[..slash];
            var tail = path[(slash + 1)..].Split('.');
            if (tail.Length < 2) { error = "reads need OBJECT/Component.member"; return false; }
            var go = Objects.Find(objName) ?? Objects.FindIncludingInactive(objName);
            if (go == null) { error = $"no object '{objName}'"; return false; }
            var ctype = FindType(tail[0], typeof(Component));
            if (ctype == null) { error = $"no component type {tail[0]}"; return false; }
            var comp = go.GetComponent(ctype);
            if (comp == null) { error = $"{objName} has no {tail[0]}"; return false; }
            current = comp;
            // The component found may be a subclass of the type named, so its members are looked
            // up on the actual type.
            currentType = comp.GetType();
            members = tail[1..];
        }
        foreach (var m in members)
        {
            if (!TryMember(currentType, current, m, out var next, out var nextType)) { error = $"no member {m} on {currentType.Name}"; return false; }
            current = next;
            // A null part way ends the walk as a successful read of null, even with members left
            // in the path.
            if (current == null) { value = null; return true; }
            // Goes on with the declared type of the field or property; list elements carry none,
            // so their runtime type is used.
            currentType = nextType ?? current.GetType();
        }
        value = current;
        return true;
    }

    static bool TryMember(Type type, object? instance, string name, out object? value, out Type? valueType)
    {
        value = null; valueType = null;
        // A numeric name on a list is an index: "items.2" reads the third element, and one out of
        // range counts as no such member.
        if (instance is IList list && int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            if (index < 0 || index >= list.Count) return false;
            value = list[index];
            return true;
        }
        // Climbs one class at a time because reflection on a derived type does not return private
        // members of its bases. The most derived match wins, and a field goes before a property of
        // the same class.
        for (var t = type; t != null; t = t.BaseType)
        {
            var f = t.GetField(name, Any | BindingFlags.DeclaredOnly);
            if (f != null && (f.IsStatic || instance != null)) { value = f.GetValue(f.IsStatic ? null : instance); valueType = f.FieldType; return true; }
            var p = t.GetProperty(name, Any | BindingFlags.DeclaredOnly);
            // Skips indexers and properties without a getter; an instance member needs an
            // instance, so a static path must begin with a static member.
            if (p != null && p.GetIndexParameters().Length == 0 && p.GetMethod != null && (p.GetMethod.IsStatic || instance != null))
            {
                value = p.GetValue(p.GetMethod.IsStatic ? null : instance); valueType = p.PropertyType; return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Matches the simple, case-sensitive type name and returns the first hit. The base type, when
    /// given, rules out types of that name that do not derive from it.
    /// </summary>
    static Type? FindType(string name, Type? baseType)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            var an = asm.GetName().Name ?? "";
            if (!an.StartsWith("RampCity", StringComparison.Ordinal)) continue;
            Type[] types;
            // When some types of an assembly fail to load, the exception still carries the others,
            // with nulls in the gaps.
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (t.Name == name && (baseType == null || baseType.IsAssignableFrom(t))) return t;
        }
        return null;
    }

    /// <summary>
    /// The order of the arms matters. Vectors and quaternions are themselves formattable, so the
    /// guard passes them on to their own rounded forms, and strings must come before the sequence
    /// arm or they would print as lists of characters. A sequence formats its elements through this
    /// same method, as in "[1, 2]".
    /// </summary>
    public static string Format(object? v) => v switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable x when v is not Vector3 and not Vector2 and not Quaternion => x.ToString(null, CultureInfo.InvariantCulture),
        Vector3 p => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.###}, {p.Y:0.###}, {p.Z:0.###})"),
        Vector2 p => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.###}, {p.Y:0.###})"),
        Quaternion q => string.Create(CultureInfo.InvariantCulture, $"({q.X:0.####}, {q.Y:0.####}, {q.Z:0.####}, {q.W:0.####})"),
        string s => s,
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Format)) + "]",
        _ => v.ToString() ?? "",
    };
}
