using RampCity.Engine;

namespace RampCity.Engine.Tests.PlatformServices;

public class PlatformServiceTests
{
    sealed class FakeOpener : IUrlOpener
    {
        public readonly List<Uri> Opened = new();
        public bool Throw;
        public bool Open(Uri url)
        {
            if (Throw) throw new InvalidOperationException("no browser");
            Opened.Add(url);
            return true;
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("www.example.com/privacy")]
    [InlineData("/etc/passwd")]
    [InlineData("--help")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com/\nrm -rf")]
    [InlineData("http://user:secret@example.com/")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_http_or_https_address_is_refused_and_logged(string? url)
    {
        using var host = new HeadlessHost();
        var opener = new FakeOpener();
        RampCity.Engine.Platform.UrlOpener = opener;

        Assert.False(RampCity.Engine.Platform.OpenUrl(url));
        Assert.Empty(opener.Opened);
        Assert.True(Log.ContainsFragment("refused to open a link"));
        Assert.False(url != null && url.Contains("secret") && Log.ContainsFragment("secret"));
    }

    [Theory]
    [InlineData("https://example.com/privacy-policy")]
    [InlineData("http://example.com/?utm_source=Html5Game&utm_medium=RampCity")]
    [InlineData("HTTPS://Example.com/a")]
    public void Web_addresses_reach_the_opener_unchanged(string url)
    {
        using var host = new HeadlessHost();
        var opener = new FakeOpener();
        RampCity.Engine.Platform.UrlOpener = opener;

        Assert.True(RampCity.Engine.Platform.OpenUrl(url));
        var opened = Assert.Single(opener.Opened);
        Assert.Equal(new Uri(url), opened);
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown_and_a_new_world_opens_nothing()
    {
        using (new HeadlessHost())
        {
            RampCity.Engine.Platform.UrlOpener = new FakeOpener { Throw = true };
            Assert.False(RampCity.Engine.Platform.OpenUrl("https://example.com"));
            Assert.True(Log.ContainsFragment("opening a link failed"));
        }
        using (new HeadlessHost())
            Assert.IsType<LoggingUrlOpener>(RampCity.Engine.Platform.UrlOpener);
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("rampcity-open-");
        try
        {
            string record = Path.Combine(dir.FullName, "args.txt");
            string marker = Path.Combine(dir.FullName, "pwned");
            string script = Path.Combine(dir.FullName, "fake-open");
            File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string url = $"https://example.com/a?q=$(touch%20{marker})&b=`touch%20{marker}`;c|d";

            RampCity.Engine.Platform.UrlOpener = new XdgUrlOpener(script);
            var started = DateTime.UtcNow;
            Assert.True(RampCity.Engine.Platform.OpenUrl(url));
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(2)); // it does not wait for the opener

            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            var lines = File.ReadAllLines(record);
            Assert.Equal("1", lines[0]);
            Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
            Assert.False(File.Exists(marker));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_missing_opener_program_is_reported_as_a_failure()
    {
        using var host = new HeadlessHost();
        RampCity.Engine.Platform.UrlOpener = new XdgUrlOpener("/nonexistent/rampcity-opener");
        Assert.False(RampCity.Engine.Platform.OpenUrl("https://example.com"));
        Assert.True(Log.ContainsFragment("cannot start"));
    }

    [Fact]
    public void Version_text_is_the_informational_version_without_build_metadata()
    {
        Assert.Equal("1.0.0", DesktopAppInfo.ReadVersion(typeof(RampCity.Engine.Platform).Assembly));
        Assert.True(new DesktopAppInfo().IsMobilePlatform);
    }

    [Theory]
    [InlineData(30, 30)]
    [InlineData(60, 60)]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(100000, 1000)]
    public void Target_frame_rate_reaches_the_loop_and_unset_means_sixty(int asked, int applied)
    {
        using var host = new HeadlessHost();
        RampCity.Engine.Platform.TargetFrameRate = asked;
        Assert.Equal(applied, Time.TargetFrameRate);
    }
}
