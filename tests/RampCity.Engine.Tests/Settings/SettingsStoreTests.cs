/*
 * Checks that settings come back from disk exactly, that damaged files are set aside, and that a
 * process killed while writing leaves a whole file. SettingsStore is static, so each test that
 * uses it first points it at a backend of its own, through HeadlessHost or Use. File tests work in
 * a TempDir: they set values, flush, and then look at the folder or load it again. The kill test
 * runs the bench program as a child process, so that program has to be built beforehand.
 */
using System.Diagnostics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Settings;

/// <summary>
/// A new, uniquely named folder for one test, deleted with its contents on disposal.
/// </summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("rampcity-test-").FullName;
    /// <summary>
    /// An IOException during clean-up, such as a file still in use, is swallowed so that it does
    /// not fail a test whose checks have passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class SettingsStoreTests
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(25000f)]
    [InlineData(1f / 3f)]
    [InlineData(-123.456e-7f)]
    [InlineData(float.MaxValue)]
    public void Floats_round_trip_exactly_through_the_file(float value)
    {
        using var dir = new TempDir();
        using (new HeadlessHost(FileSettingsBackend.InDirectory(dir.Path)))
        {
            SettingsStore.SetFloat("f", value);
            SettingsStore.SetInt("i", -42);
            // Letters outside ASCII, quotes and a line break each depend on correct escaping or
            // encoding in the file.
            SettingsStore.SetText("t", "ünïcode \"quoted\" \n line");
            SettingsStore.Flush();
        }
        // A new backend on the same folder, so the values below have to come from the file and not
        // from the memory of the first one.
        SettingsStore.Use(FileSettingsBackend.InDirectory(dir.Path));
        // Compares the bits, without any tolerance. A value such as 1/3 passes when enough digits
        // were written to restore the same float.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(SettingsStore.GetFloat("f")));
        Assert.Equal(-42, SettingsStore.GetInt("i"));
        Assert.Equal("ünïcode \"quoted\" \n line", SettingsStore.GetText("t"));
    }

    [Fact]
    public void Reads_take_their_default_when_absent_or_of_another_type()
    {
        using var host = new HeadlessHost();
        Assert.Equal(7, SettingsStore.GetInt("missing", 7));
        SettingsStore.SetText("k", "text");
        // The text entry is neither converted nor a cause of an exception: a read of another type
        // gets the caller's default, and the entry itself stays.
        Assert.Equal(3, SettingsStore.GetInt("k", 3));
        Assert.Equal(1.5f, SettingsStore.GetFloat("k", 1.5f));
        Assert.True(SettingsStore.HasKey("k"));
        Assert.False(SettingsStore.HasKey("missing"));
    }

    [Fact]
    public void The_store_flushes_itself_within_a_second_and_at_the_end_of_a_frame_that_asked()
    {
        var backend = new MemorySettingsBackend();
        using var host = new HeadlessHost(backend) { FrameDelta = 0.1f };
        SettingsStore.SetInt("a", 1);
        // Five frames of 0.1 s are half a second, too early for the store's own flush. Six more
        // make 1.1 s, clear of rounding around the one second mark.
        host.Step(5);
        Assert.Equal(0, backend.SaveCount);
        host.Step(6);
        Assert.Equal(1, backend.SaveCount);
        SettingsStore.SetInt("a", 2);
        // Save is a request: the write is counted after the next frame has run.
        SettingsStore.Save();
        host.Step();
        Assert.Equal(2, backend.SaveCount);
        host.Step(20);
        Assert.Equal(2, backend.SaveCount); // nothing changed since
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_logged_and_replaced_by_defaults()
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, FileSettingsBackend.FileName);
        // JSON cut off in the middle of a value. It has to be on disk before the host is created
        // with a backend for this folder.
        File.WriteAllText(file, "{ \"entries\": { \"playerCash\": { \"t\": \"float\", \"v\": ");
        using var host = new HeadlessHost(FileSettingsBackend.InDirectory(dir.Path));
        Assert.False(SettingsStore.HasKey("playerCash"));
        Assert.True(Log.ContainsFragment("is damaged"));
        var aside = Directory.GetFiles(dir.Path, "settings.json.corrupt-*");
        Assert.Single(aside);
        // The damaged file was moved, not copied, so its old name is free until the next flush
        // writes a new one.
        Assert.False(File.Exists(file));
        SettingsStore.SetInt("x", 1);
        SettingsStore.Flush();
        Assert.True(File.Exists(file));
        Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*")); // the damaged copy is not overwritten
    }

    [Fact]
    public void Writes_leave_no_temporary_files_behind()
    {
        using var dir = new TempDir();
        // Declared after dir and therefore disposed before it, so the host is finished with the
        // folder by the time it is deleted.
        using var host = new HeadlessHost(FileSettingsBackend.InDirectory(dir.Path));
        for (int i = 0; i < 5; i++) { SettingsStore.SetInt("n", i); SettingsStore.Flush(); }
        // The full listing must be the one settings file, so a leftover under any name fails the
        // test.
        Assert.Equal(new[] { FileSettingsBackend.FileName }, Directory.GetFiles(dir.Path).Select(System.IO.Path.GetFileName));
    }

    /// <summary>
    /// The choice goes in order: command line, RAMPCITY_DATA_DIR, XDG_DATA_HOME, HOME. The first
    /// two are used as given, while the others get the program's folder added. A relative
    /// XDG_DATA_HOME is passed over and HOME is used.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/x/data", "/home/u", "/x/data/RampCity")]
    [InlineData(null, "/own", "/x/data", "/home/u", "/own")]
    [InlineData("/cli", "/own", "/x/data", "/home/u", "/cli")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/RampCity")]
    [InlineData(null, null, "relative", "/home/u", "/home/u/.local/share/RampCity")]
    public void Data_directory_choice(string? cli, string? own, string? xdg, string home, string expected)
    {
        // Variables are looked up through a function, so the test leaves the environment of its
        // own process alone.
        var env = new Dictionary<string, string?> { ["RAMPCITY_DATA_DIR"] = own, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(cli, k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// A child process rewrites a consistent set of values in a loop; after each SIGKILL at a random moment
    /// the file must parse and hold one whole set (never a mix, never truncated or empty).
    /// </summary>
    [Fact]
    public void A_hard_kill_at_any_moment_leaves_a_whole_file()
    {
        string bench = BenchDll();
        using var dir = new TempDir();
        // The fixed seed repeats the delays, but where the child is in its write when it dies
        // still varies from run to run.
        var rng = new Random(20261227);
        for (int round = 0; round < 20; round++)
        {
            var psi = new ProcessStartInfo("dotnet", new[] { bench, "settings-writer", dir.Path })
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi)!;
            Assert.Equal("ready", p.StandardOutput.ReadLine()); // at least one write has landed
            Thread.Sleep(rng.Next(5, 120));
            p.Kill();
            // The child must be gone before the folder is read, or it could still be changing the
            // file.
            p.WaitForExit();

            var values = FileSettingsBackend.InDirectory(dir.Path).Load();
            Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
            Assert.True(values.TryGetValue("n", out var n), $"round {round}: no n");
            // The four entries derive from one n: 6 goes with 12, "6" and 1.5. A file mixed from
            // two writes would break one of these relations.
            Assert.Equal(n.Int * 2, values["twice"].Int);
            Assert.Equal(n.Int.ToString(System.Globalization.CultureInfo.InvariantCulture), values["text"].Text);
            Assert.Equal(n.Int / 4f, values["quarter"].Float);
        }
    }

    static string BenchDll()
    {
        var here = AppContext.BaseDirectory;
        // The separators on both sides make this match a whole folder name. The child is then
        // taken from the same build configuration as the tests.
        var config = here.Contains($"{System.IO.Path.DirectorySeparatorChar}Release{System.IO.Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dirInfo = new DirectoryInfo(here);
        while (dirInfo != null && !File.Exists(System.IO.Path.Combine(dirInfo.FullName, "RampCity.slnx"))) dirInfo = dirInfo.Parent;
        // The walk upwards ends with null when no folder up to the root holds the solution file.
        Assert.NotNull(dirInfo);
        var path = System.IO.Path.Combine(dirInfo!.FullName, "bench", "RampCity.Bench", "bin", config, "net10.0", "RampCity.Bench.dll");
        Assert.True(File.Exists(path), $"build the solution first: {path} is missing");
        return path;
    }
}
