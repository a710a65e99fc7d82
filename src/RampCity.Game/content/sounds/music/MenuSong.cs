namespace RampCity.Game.Content;

/// <summary>
/// "mainMenuMusic": a calm, warm garage groove in C major at 90 bpm. Electric piano chords, a round bass,
/// a laid-back swung beat and a soft lead; 24 bars (64 s): intro, groove, melody, and a quiet turn that
/// leads back into the intro.
/// </summary>
static class MenuSong
{
    // Chord voicings (MIDI) and bass roots.
    static readonly float[] Fmaj7 = { 53, 57, 60, 64 };
    static readonly float[] Em7 = { 52, 55, 59, 62 };
    static readonly float[] Dm7 = { 53, 57, 60, 62 };
    static readonly float[] Cmaj7 = { 48, 52, 55, 59 };
    static readonly float[] Am7 = { 52, 55, 57, 60 };
    static readonly float[] G7sus = { 50, 53, 55, 60 };
    static readonly float[] G7 = { 50, 53, 55, 59 };

    /// <summary>The harmony bar by bar: chord and bass root.</summary>
    static readonly (float[] chord, float root)[] Verse = { (Fmaj7, 41), (Em7, 40), (Dm7, 38), (Cmaj7, 36) };
    static readonly (float[] chord, float root)[] Chorus = { (Am7, 45), (Fmaj7, 41), (Dm7, 38), (G7sus, 43) };

    const double Swing = 0.6; // the off-beat eighth sits 60% of the way through the beat

    public static float[] Render() => SongRenderer.Render(Compose());

    internal static Song Compose()
    {
        var s = new Song(90f, 24, 0xC0FFEE);
        s.ReverbSize = 0.86f;
        s.EchoBeats = 0.75;
        s.EchoFeedback = 0.32f;
        s.Mix(Part.Kick, new Strip(0.85f));
        s.Mix(Part.Snare, new Strip(0.32f, 0.05f, Reverb: 0.25f));
        s.Mix(Part.Rim, new Strip(0.3f, -0.15f, Reverb: 0.2f));
        s.Mix(Part.HatClosed, new Strip(0.16f, 0.25f, Reverb: 0.05f));
        s.Mix(Part.HatOpen, new Strip(0.12f, 0.25f, Reverb: 0.1f));
        s.Mix(Part.Shaker, new Strip(0.14f, -0.3f, Reverb: 0.1f));
        s.Mix(Part.Bass, new Strip(0.62f, Duck: 0.25f));
        s.Mix(Part.Keys, new Strip(0.36f, -0.08f, Reverb: 0.45f, Duck: 0.15f));
        s.Mix(Part.Lead, new Strip(0.3f, 0.12f, Reverb: 0.4f, Echo: 0.3f));

        var harmony = new List<(float[] chord, float root)>();
        for (int i = 0; i < 3; i++) harmony.AddRange(Verse);    // bars 0-11: intro and groove
        harmony.AddRange(Chorus);                               // bars 12-19: melody
        harmony.AddRange(Chorus);
        harmony.AddRange(Verse);                                // bars 20-23: the turn

        for (int bar = 0; bar < 24; bar++)
        {
            var (chord, root) = harmony[bar];
            var next = harmony[(bar + 1) % 24];
            if (bar == 19) chord = G7;
            Keys(s, bar, chord);
            if (bar >= 2) Bass(s, bar, root, next.root, sparse: bar < 4 || bar >= 22);
            Drums(s, bar);
        }
        Melody(s);
        return s;
    }

    /// <summary>A chord on the one, then a syncopated push on the and-of-two held into the next bar.</summary>
    static void Keys(Song s, int bar, float[] chord)
    {
        s.Chord(Part.Keys, bar, 0, 1.4, chord, s.Vary(0.62f));
        s.Chord(Part.Keys, bar, 1.5, 2.3, chord, s.Vary(0.5f));
    }

    static void Bass(Song s, int bar, float root, float nextRoot, bool sparse)
    {
        if (sparse)
        {
            s.Add(Part.Bass, bar, 0, 3.6, root, s.Vary(0.7f, 0.05f));
            return;
        }
        s.Add(Part.Bass, bar, 0, 1.3, root, s.Vary(0.8f, 0.05f));
        s.Add(Part.Bass, bar, 1.5, 0.4, root, s.Vary(0.55f, 0.05f));
        s.Add(Part.Bass, bar, 2, 0.9, root + 7, s.Vary(0.65f, 0.05f));
        // Walk into the next root from a step away.
        float approach = nextRoot > root ? nextRoot - 2 : nextRoot + 1;
        s.Add(Part.Bass, bar, 3 + Swing, 0.4, approach, s.Vary(0.55f, 0.05f));
    }

    static void Drums(Song s, int bar)
    {
        bool intro = bar < 4;
        bool turn = bar >= 22;
        // Shaker on every swung eighth throughout, the glue of the groove.
        for (int beat = 0; beat < 4; beat++)
        {
            s.Add(Part.Shaker, bar, beat, 0.2, 0, s.Vary(beat % 2 == 0 ? 0.5f : 0.38f));
            s.Add(Part.Shaker, bar, beat + Swing, 0.2, 0, s.Vary(0.42f));
        }
        if (intro || turn)
        {
            s.Add(Part.Rim, bar, 1, 0.2, 0, s.Vary(0.5f));
            s.Add(Part.Rim, bar, 3, 0.2, 0, s.Vary(0.55f));
            if (bar == 3 || bar == 23) s.Add(Part.Rim, bar, 3 + Swing, 0.2, 0, 0.35f);
            return;
        }
        // A lazy, head-nodding beat: kick on one and the and-of-two, snare on two and four.
        s.Add(Part.Kick, bar, 0, 0.5, 0, s.Vary(0.85f, 0.04f));
        s.Add(Part.Kick, bar, 1 + Swing, 0.5, 0, s.Vary(0.6f, 0.05f));
        s.Add(Part.Kick, bar, 2.5, 0.5, 0, s.Vary(0.7f, 0.05f));
        if (bar % 4 == 3) s.Add(Part.Kick, bar, 3 + Swing, 0.5, 0, 0.55f);
        s.Add(Part.Snare, bar, 1, 0.3, 0, s.Vary(0.7f));
        s.Add(Part.Snare, bar, 3, 0.3, 0, s.Vary(0.75f));
        for (int beat = 0; beat < 4; beat++)
        {
            s.Add(Part.HatClosed, bar, beat, 0.1, 0, s.Vary(0.6f), 0.05f * s.Jitter());
            if (beat == 3 && bar % 2 == 1) s.Add(Part.HatOpen, bar, beat + Swing, 0.35, 0, s.Vary(0.5f));
            else s.Add(Part.HatClosed, bar, beat + Swing, 0.1, 0, s.Vary(0.4f), 0.05f * s.Jitter());
        }
    }

    /// <summary>The tune: a phrase over the chorus, answered with a variation, and a closing line over the turn.</summary>
    static void Melody(Song s)
    {
        // (bar offset, beat, length, pitch)
        (int, double, double, float)[] phrase =
        {
            (0, 0, 1, 76), (0, 1, 0.5, 79), (0, 1.5, 1.5, 81), (0, 3, 0.5, 79), (0, 3.5, 0.5, 76),
            (1, 0, 1.5, 72), (1, 1.5, 0.5, 74), (1, 2, 2, 76),
            (2, 0, 1, 77), (2, 1, 0.5, 76), (2, 1.5, 1, 74), (2, 2.5, 0.5, 72), (2, 3, 1, 69),
            (3, 0, 1.5, 71), (3, 1.5, 0.5, 72), (3, 2, 2, 74),
        };
        (int, double, double, float)[] answer =
        {
            (0, 0, 1, 76), (0, 1, 0.5, 79), (0, 1.5, 1.5, 81), (0, 3, 0.5, 84), (0, 3.5, 0.5, 83),
            (1, 0, 1.5, 81), (1, 1.5, 0.5, 79), (1, 2, 2, 76),
            (2, 0, 0.5, 77), (2, 0.5, 1, 81), (2, 1.5, 0.5, 79), (2, 2, 0.5, 77), (2, 2.5, 0.5, 76), (2, 3, 1, 74),
            (3, 0, 1, 74), (3, 1, 1, 76), (3, 2, 2, 79),
        };
        (int, double, double, float)[] closing =
        {
            (0, 0, 2, 81), (0, 2, 2, 79),
            (1, 0, 3, 76),
            (2, 0, 2, 74), (2, 2, 2, 72),
            (3, 0, 3.5, 76),
        };
        s.Phrase(Part.Lead, 12, phrase, 0.7f);
        s.Phrase(Part.Lead, 16, answer, 0.7f);
        s.Phrase(Part.Lead, 20, closing, 0.55f);
    }
}
