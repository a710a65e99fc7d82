using RampCity.Engine;

namespace RampCity.Game;

// The NOS tank and the turbo value.
public sealed partial class VP_CarController
{
    /// <summary>Seconds without burning before the tank starts to refill.</summary>
    public const float NosRefillDelay = 3f;

    /// <summary>Whether this step burns NOS: boost held (above 1.1), more than 5 in the tank and the gas past half.</summary>
    public bool BurnsNos => boostInput > 1.1f && NoS > 5f && gasInput > 0.5f;

    partial void NosStep(float h)
    {
        bool player = IsPlayerCar;
        if (player)
        {
            // A car that got NOS from an upgrade after creation gets its sources now.
            if (!NOSSound.Alive())
            {
                var (min, max) = SourceRange(NosSourceName, false, false, audioType);
                NOSSound = NewSource(NosSourceName, VehicleSettingsAsset.Current.NosClip, min, max, loop: true, play: false, volume: SoundMuted ? 0f : 0.6f);
            }
            if (!blowSound.Alive())
                blowSound = NewSource(BlowSourceName, null, 1f, 10f, loop: false, play: false, volume: SoundMuted ? 0f : 0.6f);
        }

        float drain = player ? NoSConsumption_P1 : NoSConsumption_CPU;
        if (BurnsNos)
        {
            NoS -= drain * h;
            NoSRegenerateTime = 0f;
            if (player)
            {
                isNosUsing_P1 = true;
                var n = NOSSound;
                if (!SoundMuted && n.Alive() && !n!.IsPlaying && n.IsActiveAndEnabled) n.Play();
            }
            return;
        }

        // The tank is not clamped: the last refill step may end a little above 100.
        if (NoS < 100f && NoSRegenerateTime > NosRefillDelay) NoS += drain / 1.5f * h;
        if (player)
        {
            isNosUsing_P1 = false;
            var n = NOSSound;
            if (n.Alive() && n!.IsPlaying) n.Stop();
        }
        NoSRegenerateTime += h;
    }

    /// <summary>The turbo value the gas and engine speed ask for: clamp(30 g^10 + 30 (rpm / max)^10, 0, 30).</summary>
    public static float TurboTarget(float gas, float rpm, float maxRpm) =>
        Mathx.Clamp(30f * MathF.Pow(Mathx.Clamp01(gas), 10f) + 30f * MathF.Pow(Mathx.Clamp(Mathx.SafeDiv(rpm, maxRpm), 0f, 2f), 10f), 0f, 30f);

    partial void TurboStep(float h)
    {
        if (!IsPlayerCar) return;
        if (!turboSound.Alive()) turboSound = MakeTurboSource(VehicleSettingsAsset.Current);
        float target = TurboTarget(EffectiveGas, engineRPM, maxEngineRPM);
        turboBoost = Mathx.Finite(turboBoost + (target - turboBoost) * Mathx.Clamp01(10f * h));
    }
}
