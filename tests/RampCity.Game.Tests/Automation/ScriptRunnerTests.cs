/*
 * Runs small automation scripts against a headless game and checks their printed output and exit
 * codes. Run executes a script to its end, asking the runner before each engine tick whether it
 * has finished. The tests that use it create a GameHost first, because scenes and the engine loop
 * are static.
 */
using RampCity.Desktop.Automation;
using RampCity.Engine;
using RampCity.Game;

namespace RampCity.Game.Tests.Automation;

public class ScriptRunnerTests
{
    static (int code, string output) Run(string script)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(script, output, windowed: false);
        // Setup comes before the boot scene is loaded, so that the scene already finds the
        // settings that the script writes.
        runner.ApplySetup();
        Scenes.LoadImmediate(GameScenes.InitIndex);
        // The cap turns a script that never finishes into a TimeoutException instead of a hang.
        for (int i = 0; i < 100000; i++)
        {
            var state = runner.BeforeFrame();
            if (state.Finished) return (state.ExitCode, output.ToString());
            EngineLoop.Tick(1f / 60f);
        }
        throw new TimeoutException();
    }

    [Fact]
    public void Prints_and_expectations()
    {
        using var host = new GameHost();
        MainMenuController.playerCash = 1234.5f;
        var (code, output) = Run("""
            set-setting _isPrivacyPolicyAsked int 1
            # a comment
            frames 3
            print-setting _isPrivacyPolicyAsked
            print-field static:MainMenuController.playerCash
            print-field static:MainMenuController.unlockedCarsArray_1
            print-time
            expect-setting _isPrivacyPolicyAsked 1
            """);
        // Code 0 also covers the closing expect-setting line, since a failed expectation would end
        // with ExitFailed.
        Assert.Equal(0, code);
        Assert.Contains("print-setting _isPrivacyPolicyAsked 1", output);
        Assert.Contains("print-field static:MainMenuController.playerCash 1234.5", output);
        Assert.Contains("print-field static:MainMenuController.unlockedCarsArray_1 [0, 0, 0, 0, 0, 0, 0, 0, 0, 0]", output);
        Assert.Contains("frame=3", output);
    }

    [Theory]
    [InlineData("expect-setting nothing 1")]
    [InlineData("print-object NoSuchObject")]
    [InlineData("print-field Nobody/Transform.Position")]
    [InlineData("expect-scene Somewhere")]
    public void A_failed_expectation_or_a_missing_target_exits_3(string line)
    {
        using var host = new GameHost();
        Assert.Equal(ScriptRunner.ExitFailed, Run(line).code);
    }

    /// <summary>
    /// The constructor itself parses the script and throws, so no host is needed.
    /// </summary>
    [Fact]
    public void An_unknown_command_is_refused_before_the_run()
    {
        Assert.Throws<FormatException>(() => new ScriptRunner("jump 3", TextWriter.Null, false));
    }
}
