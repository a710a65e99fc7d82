namespace RampCity.Game.Tests.FreeDrive;

/// <summary>A short seeded soak of free drive (the bench command "monkey" runs the long one).</summary>
public class MonkeyRunTests
{
    [Theory]
    [Trait("Category", "Monkey")]
    [InlineData(11)]
    [InlineData(29)]
    public void Random_keys_and_clicks_break_nothing(int seed)
    {
        var result = new FreeDriveMonkey(seed).Run(2500);
        Assert.True(result.Passed, result.ToString());
        Assert.True(result.Clicks > 5 && result.CityLoads >= 1, result.ToString());
    }
}
