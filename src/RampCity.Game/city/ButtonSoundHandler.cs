using RampCity.Engine;

namespace RampCity.Game;

/// <summary>On a city button: the hover sound when the pointer enters it.</summary>
public sealed class ButtonSoundHandler : Script, IHoverHandler
{
    public CitySceneManager? citySceneManager;

    public void PointerEntered(PointerInfo pointer)
    {
        if (citySceneManager.Alive()) citySceneManager!.playButtonOverDitSound();
    }

    public void PointerExited(PointerInfo pointer) { }
}
