namespace RampCity.Engine;

/// <summary>
/// A tree of named groups that sources send their output to, each with a volume in decibels. Named
/// parameters ("MusicVol", "SoundVol" ...) are bound to a group's volume and set in decibels; at or below
/// <see cref="SilenceDecibels"/> (minus infinity included) a group is silent. The output reads
/// <see cref="AudioMixerGroup.EffectiveGain"/>; nothing here touches a device.
/// </summary>
[SharedAsset]
public sealed class AudioMixer
{
    /// <summary>The quietest level; this and anything below it gives gain 0.</summary>
    public const float SilenceDecibels = -80f;
    /// <summary>The loudest level a group may be set to.</summary>
    public const float MaxDecibels = 20f;

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public string Name { get; }

    /// <summary>The root group every other group feeds.</summary>
    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null); an existing group of that name there is returned instead.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        foreach (var g in groups)
            if (g.Parent == parent && g.Name == name) return g;
        var group = new AudioMixerGroup(this, name, parent);
        groups.Add(group);
        return group;
    }

    /// <summary>The first group with this exact name (null when none).</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Binds a named parameter to a group's volume.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        parameters[parameter] = group;
    }

    public bool HasParameter(string parameter) => parameters.ContainsKey(parameter);

    /// <summary>
    /// Sets a parameter in decibels (clamped to <see cref="SilenceDecibels"/>..<see cref="MaxDecibels"/>).
    /// Returns false, changing nothing, for an unknown parameter or a NaN level.
    /// </summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!parameters.TryGetValue(parameter, out var group)) return false;
        if (float.IsNaN(decibels))
        {
            Log.Warning($"Audio mixer {Name}: {parameter} = NaN dB ignored");
            return false;
        }
        group.VolumeDecibels = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (parameters.TryGetValue(parameter, out var group))
        {
            decibels = group.VolumeDecibels;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Puts a parameter back to 0 dB.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!parameters.TryGetValue(parameter, out var group)) return false;
        group.VolumeDecibels = 0f;
        return true;
    }

    /// <summary>Linear gain of a level: 10^(dB/20); 0 at or below <see cref="SilenceDecibels"/> and for NaN.</summary>
    public static float DecibelsToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= SilenceDecibels) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f);
    }

    /// <summary>Level of a linear gain: 20·log10(gain); <see cref="SilenceDecibels"/> for 0, negative or NaN.</summary>
    public static float GainToDecibels(float gain)
    {
        if (!(gain > 0f)) return SilenceDecibels;
        return Math.Clamp(20f * MathF.Log10(gain), SilenceDecibels, MaxDecibels);
    }

    public override string ToString() => Name;
}

/// <summary>One group of an <see cref="AudioMixer"/>: a volume in decibels that multiplies with its parents'.</summary>
[SharedAsset]
public sealed class AudioMixerGroup
{
    float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own level (0 dB = unchanged). NaN is ignored; the value is clamped to -80..20 dB.</summary>
    public float VolumeDecibels
    {
        get => volumeDb;
        set
        {
            if (float.IsNaN(value)) return;
            volumeDb = Math.Clamp(value, AudioMixer.SilenceDecibels, AudioMixer.MaxDecibels);
        }
    }

    /// <summary>The group's own linear gain.</summary>
    public float Gain => AudioMixer.DecibelsToGain(volumeDb);

    /// <summary>This group's gain times every parent's, up to the master.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.Parent) g *= x.Gain;
            return g;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
