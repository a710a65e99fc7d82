using RampCity.Engine;

namespace RampCity.Game;

/// <summary>Writes "v" and the application's version into its label.</summary>
public sealed class VersionTextScript : Script
{
    public Label? versionText_;

    protected override void OnFirstFrame()
    {
        if (versionText_.Alive()) versionText_!.Text = "v" + Platform.Version;
    }
}
