using System.Collections;
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The advert facade between the hub and the advert layer. It owns the pause around every full-screen advert
/// (time scale 0, audio listener paused and silent) and the resume after it, and raises the two reward
/// outcome events the hub listens to. Made in "Init" and kept for the run; a newer copy replaces the older.
/// </summary>
public sealed class WebsiteAdsManager : Script
{
    /// <summary>The live facade; scenes that find none send the run back through "Init".</summary>
    public static WebsiteAdsManager? Instance;

    /// <summary>Whether the engine log stays on.</summary>
    public bool enableLogOnBuild;
    public AdEvent? OnRewardSuccessfulEvent = new();
    public AdEvent? OnRewardFailedEvent = new();
    /// <summary>Played by the reward-text animation.</summary>
    public AudioSource? rewardSucceedAudioSource;

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreated()
    {
        if (Instance.Alive() && Instance != this) Objects.Destroy(Instance!.GameObject);
        Instance = this;
        Objects.KeepAcrossLoads(GameObject);
        Log.Enabled = enableLogOnBuild;
        Platform.TargetFrameRate = 60;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Asks the advert layer to show its rewarded advert. Without a layer the request fails at once.</summary>
    public void CallRewardedAds()
    {
        var layer = MobileAdsManager.Instance;
        if (layer.Alive()) { layer!.ShowRewardedAd(); return; }
        Log.Warning("[ads] no advert layer in this run; the rewarded request fails");
        RewardedAdsFailed();
    }

    public void CallInterstitialAds()
    {
        var layer = MobileAdsManager.Instance;
        if (layer.Alive()) layer!.ShowInterstitialAd();
    }

    public void AdsPause(bool pause)
    {
        if (pause)
        {
            Time.TimeScale = 0f;
            AudioListener.Paused = true;
            AudioListener.Volume = 0f;
        }
        else
        {
            AudioListener.Paused = false;
            AudioListener.Volume = 1f;
            Time.TimeScale = 1f;
        }
    }

    public void InterstitialStarted()
    {
        Time.TimeScale = 0f;
        AudioListener.Paused = true;
        AudioListener.Volume = 0f;
    }

    public void InterstitialClosed()
    {
        Time.TimeScale = 1f;
        AudioListener.Paused = false;
        AudioListener.Volume = 1f;
    }

    public void AdsStarted() => InterstitialStarted();
    public void AdsFinished() => InterstitialClosed();

    /// <summary>A rewarded video paid: resume, then tell the listeners.</summary>
    public void RewardedAdsSuccess()
    {
        InterstitialClosed();
        OnRewardSuccessfulEvent?.Invoke();
    }

    /// <summary>A rewarded video could not be shown or failed: resume, then tell the listeners.</summary>
    public void RewardedAdsFailed()
    {
        InterstitialClosed();
        OnRewardFailedEvent?.Invoke();
    }

    /// <summary>Blinks a reward label green five times while it swells a little (real time).</summary>
    public void RewardTextAnimation(Label label)
    {
        if (label.Alive()) StartRoutine(RewardText(label));
    }

    static readonly Color RewardGreen = new(0f, 1f, 0f, 1f);

    IEnumerator RewardText(Label label)
    {
        var color = label.Color;
        float s = label.Transform.LocalScale.X;
        if (rewardSucceedAudioSource.Alive()) rewardSucceedAudioSource!.Play();
        Tween.Scale(label.GameObject, new Vector3(s + 0.25f), 0.1f).SetEase(Ease.InOutQuad).SetUnscaled();
        yield return Wait.RealSeconds(0.1f);
        for (int i = 0; i < 5; i++)
        {
            if (!label.Alive()) yield break;
            label.Color = RewardGreen;
            yield return Wait.RealSeconds(0.1f);
            if (!label.Alive()) yield break;
            label.Color = color;
            yield return Wait.RealSeconds(0.1f);
            yield return null;
        }
        if (!label.Alive()) yield break;
        Tween.Scale(label.GameObject, new Vector3(s), 0.1f).SetEase(Ease.InOutQuad).SetUnscaled();
        label.Color = color;
    }
}
