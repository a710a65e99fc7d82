using System.Collections;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// A full-screen fade picture: while <see cref="fading"/> it darkens by 0.02 alpha a frame, otherwise it clears
/// by the same, so a whole fade takes 50 frames at any frame rate. The picture's object is on exactly while it
/// shows anything (alpha above 0). <see cref="LoadLevel"/> fades out and loads a scene.
/// </summary>
public sealed class Fader : Script
{
    public const float StepPerFrame = 0.02f;
    /// <summary>Steps this close to either end land on it, so 50 steps always reach exactly 0 or 1.</summary>
    const float Snap = 1e-4f;

    public Image? FadingCanvas;
    public bool fading;

    protected override void OnFirstFrame()
    {
        if (FadingCanvas != null) FadingCanvas.Enabled = true;
        fading = false;
    }

    protected override void OnFrame()
    {
        var image = FadingCanvas;
        if (image == null || !image.Alive()) return;
        float a = Mathx.Clamp01(Mathx.Finite(image.Alpha));
        if (fading && a < 1f) a += StepPerFrame;
        else if (!fading && a > 0f) a -= StepPerFrame;
        if (a > 1f - Snap) a = 1f;
        else if (a < Snap) a = 0f;
        if (image.Alpha != a) image.Alpha = a;
        bool show = a > 0f;
        if (image.GameObject.ActiveSelf != show) image.GameObject.SetActive(show);
    }

    /// <summary>Fades out, waits a second of real time, then loads <paramref name="lvl"/> in the background.</summary>
    public void LoadLevel(string lvl) => StartRoutine(LoadLevelRoutine(lvl));

    /// <summary>The same on the scene's fader.</summary>
    public static void FadeToLevel(string lvl)
    {
        var fader = Objects.FindFirst<Fader>();
        if (fader == null) { Log.Warning($"[fader] no fader in the scene to load {lvl}"); return; }
        fader.LoadLevel(lvl);
    }

    IEnumerator LoadLevelRoutine(string lvl)
    {
        fading = true;
        yield return Wait.RealSeconds(1f);
        var load = Scenes.LoadAsync(lvl);
        while (load != null && !load.IsDone) yield return null;
    }
}
