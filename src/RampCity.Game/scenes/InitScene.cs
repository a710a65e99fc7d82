using RampCity.Engine;

namespace RampCity.Game;

/// <summary>The boot scene, build index 0.</summary>
public static class InitScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        cam.Tag = "MainCamera";
        new GameObject("SceneLoader").AddComponent<DevSceneJump>();
    }
}
