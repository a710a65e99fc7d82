using RampCity.Engine;

namespace RampCity.Game;

// Where the boost, sound and crash layer and the computer-racer set-up plug into the controller. Each slot is
// called at its place in the creation, frame or physics-step order; a part of the game that brings the
// behaviour implements the slot in its own file of this partial class (until then the call compiles away).
public sealed partial class VP_CarController
{
    /// <summary>Creation step 5: the sound sources under "All Audio Sources".</summary>
    partial void CreateSoundSources();

    /// <summary>Creation step 5 (with <see cref="useDamage"/>): the deformable meshes and their original vertices.</summary>
    partial void SetUpDamage();

    /// <summary>Creation step 9 (player's car): the contact-spark particles under "All Contact Particles".</summary>
    partial void CreateContactSparks();

    /// <summary>Creation step 9 (player's car): <see cref="damageFilter"/> from the car's customization crash mask.</summary>
    partial void TakeDamageFilterFromCustomization();

    /// <summary>Frame step 4 (player's car): wind and brake sound volumes.</summary>
    partial void WindAndBrakeSounds();

    /// <summary>Frame step 6 (with <see cref="useDamage"/>): the dents ease back while a repair runs.</summary>
    partial void MeshRepair(float dt);

    /// <summary>Physics step 4 (computer cars): the engine-sound mixing.</summary>
    partial void EngineSoundMixing(float h);

    /// <summary>Gearbox step 3 (not under a computer driver): the reversing sound.</summary>
    partial void ReversingSound(float h);

    /// <summary>Physics step 9 (with <see cref="useTurbo"/>): the turbo value.</summary>
    partial void TurboStep(float h);

    /// <summary>Physics step 9 (with <see cref="useNOS"/>), after the turbo: NOS burning and refilling.</summary>
    partial void NosStep(float h);

    /// <summary>At the start of every gear change: the gear-shift sound object.</summary>
    partial void GearShiftSound();

    /// <summary>
    /// The racer's band from the player's upgrades (its race component, the player's engine and turbo levels,
    /// the band table, the shift delay from the player's customization, and the drawn top speed and torque),
    /// between taking the player's car and the brake torque of <see cref="LaterStartThis_CPU"/>.
    /// </summary>
    partial void SetUpRacerBand(VP_CarController? player);
}
