namespace RampCity.Game.Content;

/// <summary>The instruments of the little sequencer.</summary>
enum Part
{
    Kick, Snare, Clap, HatClosed, HatOpen, Shaker, Rim, Cymbal, Riser,
    Bass, SynthBass, Keys, Pad, Lead, SynthLead, Pluck,
}

/// <summary>One note: when (in beats from the song's start), how long (beats), pitch (MIDI number), how hard (0..1), pan nudge.</summary>
readonly record struct Note(Part Part, double Beat, double Beats, float Pitch, float Velocity, float Pan = 0f);

/// <summary>How a part sits in the mix: level, pan, sends to the reverb and echo, ducking under the kick.</summary>
readonly record struct Strip(float Gain, float Pan = 0f, float Reverb = 0f, float Echo = 0f, float Duck = 0f);

/// <summary>
/// A song for the sequencer: tempo, length in bars (4/4), its notes and its mix. It is rendered as a loop:
/// whatever rings past the last bar sounds again over the first.
/// </summary>
sealed class Song
{
    readonly Dictionary<Part, Strip> strips = new();
    Noise humanise;

    public Song(float bpm, int bars, uint seed)
    {
        Bpm = bpm;
        Bars = bars;
        humanise = new Noise(seed);
    }

    public float Bpm { get; }
    public int Bars { get; }
    public List<Note> Notes { get; } = new();

    /// <summary>Length of the echo in beats (a dotted eighth by default).</summary>
    public double EchoBeats { get; set; } = 0.75;
    public float EchoFeedback { get; set; } = 0.35f;
    public float ReverbSize { get; set; } = 0.84f;

    public double SecondsPerBeat => 60.0 / Bpm;
    public double Seconds => Bars * 4 * SecondsPerBeat;
    public int LengthSamples => (int)Math.Round(Seconds * Dsp.Rate);

    public void Mix(Part part, Strip strip) => strips[part] = strip;

    public Strip StripOf(Part part) => strips.TryGetValue(part, out var s) ? s : new Strip(0.5f);

    /// <summary>Adds a note at bar <paramref name="bar"/>, beat <paramref name="beat"/> of that bar.</summary>
    public void Add(Part part, int bar, double beat, double beats, float pitch, float velocity = 0.8f, float pan = 0f) =>
        Notes.Add(new Note(part, bar * 4 + beat, beats, pitch, velocity, pan));

    /// <summary>A velocity with a little human variation (plus or minus <paramref name="spread"/>).</summary>
    public float Vary(float velocity, float spread = 0.08f) => Math.Clamp(velocity + spread * humanise.Next(), 0.05f, 1f);

    /// <summary>A small random number in -1..1 from the same stream (timing nudges).</summary>
    public float Jitter() => humanise.Next();

    /// <summary>
    /// A written phrase for one part from <paramref name="firstBar"/> on: (bar offset, beat, length, pitch) each,
    /// played a little shorter than written (<paramref name="legato"/>), moved by <paramref name="transpose"/> semitones.
    /// </summary>
    public void Phrase(Part part, int firstBar, (int bar, double beat, double beats, float pitch)[] notes, float velocity,
        float transpose = 0f, double legato = 0.95)
    {
        foreach (var (bar, beat, beats, pitch) in notes)
            Add(part, firstBar + bar, beat, beats * legato, pitch + transpose, Vary(velocity, 0.06f));
    }

    /// <summary>Each chord tone as a note of the given part.</summary>
    public void Chord(Part part, int bar, double beat, double beats, float[] pitches, float velocity)
    {
        foreach (var p in pitches) Add(part, bar, beat, beats, p, velocity);
    }
}
