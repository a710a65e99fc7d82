using RampCity.Engine;

namespace RampCity.Game;

/// <summary>Tracks whether the pointer is over the splash object; the answer is kept for scene scripts to read.</summary>
public sealed class splashCont2 : Script, IHoverHandler
{
    public bool MouseOnObject;
    /// <summary>Kept with the scene data; no behaviour reads it.</summary>
    public int once;

    protected override void OnFirstFrame() => MouseOnObject = false;

    public void PointerEntered(PointerInfo pointer) => MouseOnObject = true;
    public void PointerExited(PointerInfo pointer) => MouseOnObject = false;
}
