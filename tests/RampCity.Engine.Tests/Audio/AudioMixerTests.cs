/*
 * Covers the volume side of AudioMixer: converting between decibels and linear gain, driving a
 * group through a named exposed parameter, and applying the result to a source. Groups form a tree
 * under Master, and a group's effective gain is the product of the gains on its path, so the tests
 * change a parent and read the child or the source.
 */
using RampCity.Engine;

namespace RampCity.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -20 gives 0.1. From -80 down it is exactly 0, while -79.9 still
    /// rounds to 0.0001 at the four decimals compared. The top is held at 20 dB, a gain of 10, and
    /// NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(-144f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(20f, 10f)]
    [InlineData(40f, 10f)]
    public void Decibels_to_gain(float db, float gain) =>
        Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 4);

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(float.NaN, -80f)]
    public void Gain_to_decibels(float gain, float db) =>
        Assert.Equal(db, AudioMixer.GainToDecibels(gain), 3);

    [Fact]
    public void Exposed_parameters_drive_their_group_and_multiply_down_the_tree()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer("Music");
        var music = mixer.AddGroup("Songs");
        mixer.ExposeVolume("MusicVol", mixer.Master);
        Assert.Same(mixer.Master, mixer.FindGroup("Master"));
        Assert.Same(music, mixer.AddGroup("Songs"));

        Assert.True(mixer.SetFloat("MusicVol", 20f * MathF.Log10(0.5f)));
        music.VolumeDecibels = -20f;
        // Master at about -6.02 dB gives 0.5 and Songs at -20 dB gives 0.1, so the product is
        // 0.05.
        Assert.Equal(0.05f, music.EffectiveGain, 4);
        Assert.True(mixer.GetFloat("MusicVol", out float db));
        Assert.Equal(-6.0206f, db, 3);

        // A slider at 0 passes minus infinity: silence, not NaN.
        Assert.True(mixer.SetFloat("MusicVol", 20f * MathF.Log10(0f)));
        Assert.Equal(0f, music.EffectiveGain);
        Assert.True(mixer.SetFloat("MusicVol", float.PositiveInfinity));
        Assert.Equal(20f, mixer.Master.VolumeDecibels);

        // NaN is refused outright and leaves the 20 dB from the clamped infinity in place, unlike
        // the infinities, which are accepted.
        Assert.False(mixer.SetFloat("MusicVol", float.NaN));
        Assert.Equal(20f, mixer.Master.VolumeDecibels);
        Assert.False(mixer.SetFloat("NoSuchParameter", -3f));
        Assert.False(mixer.GetFloat("NoSuchParameter", out _));
        // Clearing puts Master back to 0 dB, leaving only the 0.1 of Songs itself.
        Assert.True(mixer.ClearFloat("MusicVol"));
        Assert.Equal(0.1f, music.EffectiveGain, 4);
    }

    [Fact]
    public void A_source_is_heard_through_its_group()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer();
        mixer.ExposeVolume("SoundVol", mixer.Master);
        var s = new GameObject("fx").AddComponent<AudioSource>(x =>
        {
            x.Clip = AudioSourceTests.Clip(1f);
            x.OutputGroup = mixer.Master;
            x.Volume = 0.8f;
        });
        Assert.Equal(0.8f, s.ComputeMix(null).Gain, 4);
        mixer.SetFloat("SoundVol", -80f);
        Assert.Equal(0f, s.ComputeMix(null).Gain);
    }
}
