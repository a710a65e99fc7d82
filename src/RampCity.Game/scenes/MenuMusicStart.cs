using RampCity.Engine;

namespace RampCity.Game;

/// <summary>Starts the menu music from the persistent music player when the garage opens (a run started here has none).</summary>
public sealed class MenuMusicStart : Script
{
    protected override void OnFirstFrame()
    {
        var music = musicController._instance;
        if (music.Alive()) music!.changeMusicVolume();
    }
}
