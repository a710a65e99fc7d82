/*
 * Composes one looping song as note data and hands it to SongRenderer to become samples. Compose
 * sets the mix, lays the sections out as a bar-by-bar plan of chords and roots, then walks that
 * plan, with Drums and Harmony adding notes for one bar at a time. Leads comes last and places its
 * melodies by fixed bar numbers, so it has to agree with the plan. They all write into the same
 * Song and draw on its one random stream, so adding or reordering Vary calls shifts the velocities
 * that follow.
 */
namespace RampCity.Game.Content;

/// <summary>
/// "racingMusic": a driving electro track in A minor at 140 bpm. Four-on-the-floor drums, a pumping
/// octave bass, side-chained pads, a plucked arpeggio and a synth lead; 40 bars (68.6 s): intro, verse,
/// chorus, a break with a riser, a second verse with a counter-melody and a last, bigger chorus whose
/// fill leads back into the intro.
/// </summary>
static class RaceSong
{
    /// <summary>
    /// Chord tones are MIDI numbers, three to a chord in rising order, which the arpeggio's
    /// indexing relies on. The inversions keep all six chords within 55 to 65, so the pads move by
    /// small steps.
    /// </summary>
    static readonly float[] Am = { 57, 60, 64 };
    static readonly float[] F = { 57, 60, 65 };
    static readonly float[] C = { 55, 60, 64 };
    static readonly float[] G = { 55, 59, 62 };
    static readonly float[] Dm = { 57, 62, 65 };
    static readonly float[] E = { 56, 59, 64 };

    /// <summary>
    /// One entry is one bar. The bass root is given apart from the chord because the lowest chord
    /// tone is often not the root: F is voiced from 57 (A) while its root is 41 (F).
    /// </summary>
    static readonly (float[] chord, float root)[] Verse = { (Am, 45), (F, 41), (C, 48), (G, 43) };
    static readonly (float[] chord, float root)[] Chorus =
        { (F, 41), (G, 43), (Am, 45), (Am, 45), (Dm, 38), (F, 41), (G, 43), (E, 40) };

    /// <summary>
    /// Verse2 and Chorus2 get the same drums and harmony as Verse and Chorus; what sets them apart
    /// is the melody Leads puts over their bars.
    /// </summary>
    enum Section { Intro, Verse, Chorus, Break, Verse2, Chorus2 }

    public static float[] Render() => SongRenderer.Render(Compose());

    internal static Song Compose()
    {
        // The 40 bars must match the plan's length. The loop is cut from this number, so notes in
        // a bar 40 would wrap round and sound over bar 0.
        var s = new Song(140f, 40, 0xBEEF01);
        s.ReverbSize = 0.8f;
        s.EchoBeats = 0.75;
        s.EchoFeedback = 0.3f;
        s.Mix(Part.Kick, new Strip(1f));
        s.Mix(Part.Snare, new Strip(0.4f, Reverb: 0.2f));
        s.Mix(Part.Clap, new Strip(0.35f, 0.05f, Reverb: 0.25f));
        s.Mix(Part.HatClosed, new Strip(0.2f, 0.3f));
        s.Mix(Part.HatOpen, new Strip(0.16f, -0.3f, Reverb: 0.05f));
        s.Mix(Part.Cymbal, new Strip(0.22f, -0.2f, Reverb: 0.2f));
        s.Mix(Part.Riser, new Strip(0.25f, Reverb: 0.3f));
        // Duck is the share of level lost at the kick's peak: 0.55 leaves the bass at 0.45, and
        // the pad's 0.7 leaves it at 0.3.
        s.Mix(Part.SynthBass, new Strip(0.55f, Duck: 0.55f));
        s.Mix(Part.Pad, new Strip(0.3f, Reverb: 0.35f, Duck: 0.7f));
        s.Mix(Part.Pluck, new Strip(0.2f, -0.35f, Reverb: 0.2f, Echo: 0.35f, Duck: 0.3f));
        s.Mix(Part.SynthLead, new Strip(0.32f, 0.1f, Reverb: 0.25f, Echo: 0.25f));

        var plan = new List<(Section section, float[] chord, float root)>();
        void Add(Section sec, (float[] chord, float root)[] prog, int times)
        {
            for (int t = 0; t < times; t++) foreach (var (c, r) in prog) plan.Add((sec, c, r));
        }
        Add(Section.Intro, Verse, 1);    // 0-3
        Add(Section.Verse, Verse, 2);    // 4-11
        Add(Section.Chorus, Chorus, 1);  // 12-19
        Add(Section.Break, Verse, 1);    // 20-23
        Add(Section.Verse2, Verse, 2);   // 24-31
        Add(Section.Chorus2, Chorus, 1); // 32-39

        for (int bar = 0; bar < plan.Count; bar++)
        {
            var (section, chord, root) = plan[bar];
            // Edges are found by comparing neighbouring bars, so two adjacent runs of the same
            // section would count as one, with no crash or roll between them.
            bool sectionStart = bar == 0 || plan[bar - 1].section != section;
            bool sectionEnd = bar == plan.Count - 1 || plan[bar + 1].section != section;
            Drums(s, bar, section, sectionStart, sectionEnd);
            Harmony(s, bar, section, chord, root);
        }
        Leads(s);
        return s;
    }

    static void Drums(Song s, int bar, Section section, bool start, bool end)
    {
        bool full = section is Section.Verse or Section.Chorus or Section.Verse2 or Section.Chorus2;
        bool chorus = section is Section.Chorus or Section.Chorus2;
        if (start && section != Section.Break) s.Add(Part.Cymbal, bar, 0, 2, 0, section == Section.Intro ? 0.5f : 0.8f);

        // The kick enters halfway through the intro, at bar 2. This is the song's bar number and
        // works because the intro starts at bar 0.
        bool kick = full || (section == Section.Intro && bar >= 2);
        for (int beat = 0; beat < 4; beat++)
        {
            if (kick) s.Add(Part.Kick, bar, beat, 0.5, 0, s.Vary(0.9f, 0.03f));
            // Off-beat hats all through, sixteenth ghosts in the full sections.
            s.Add(Part.HatClosed, bar, beat + 0.5, 0.1, 0, s.Vary(0.75f), 0.05f);
            if (full)
            {
                s.Add(Part.HatClosed, bar, beat + 0.25, 0.1, 0, s.Vary(0.35f), -0.1f);
                s.Add(Part.HatClosed, bar, beat + 0.75, 0.1, 0, s.Vary(0.4f), 0.1f);
            }
            if (chorus) s.Add(Part.HatOpen, bar, beat + 0.5, 0.3, 0, s.Vary(0.5f));
        }
        // Beats count from 0, so 1 and 3 are the backbeat. The break keeps the clap but drops the
        // snare layered under it.
        if (full || section == Section.Break)
        {
            s.Add(Part.Clap, bar, 1, 0.3, 0, s.Vary(0.8f, 0.04f));
            s.Add(Part.Clap, bar, 3, 0.3, 0, s.Vary(0.85f, 0.04f));
            if (full)
            {
                s.Add(Part.Snare, bar, 1, 0.3, 0, s.Vary(0.6f));
                s.Add(Part.Snare, bar, 3, 0.3, 0, s.Vary(0.6f));
            }
        }
        // Velocity climbs from 0.35 to 0.84 over eight sixteenths. In bar 39 the roll leads across
        // the loop point into bar 0.
        if (end && section != Section.Intro)
        {
            // A snare roll over the last two beats, rising.
            for (int k = 0; k < 8; k++) s.Add(Part.Snare, bar, 2 + k * 0.25, 0.2, 0, 0.35f + 0.07f * k);
        }
        // In the break at bars 20 to 23 this picks bar 22, so the 8 beats end as bar 24 begins. It
        // relies on the break starting on a multiple of four and lasting four bars.
        if (section == Section.Break && bar % 4 == 2)
            s.Add(Part.Riser, bar, 0, 8, 0, 0.9f); // two bars of rising noise into the second verse
    }

    static void Harmony(Song s, int bar, Section section, float[] chord, float root)
    {
        bool intro = section == Section.Intro;
        // Pads: held chords, ducked by the kick so they breathe in time.
        s.Chord(Part.Pad, bar, 0, section == Section.Break ? 4 : 3.8, chord, intro ? 0.45f : 0.65f);

        // Bass: pumping eighths, the off-beats an octave up.
        if (section == Section.Break)
        {
            // One held note replaces the eighths, as the break has no kick to pump against.
            s.Add(Part.SynthBass, bar, 0, 3.8, root, 0.6f);
        }
        else if (!intro || bar >= 2)
        {
            for (int e = 0; e < 8; e++)
            {
                bool off = e % 2 == 1;
                s.Add(Part.SynthBass, bar, e * 0.5, 0.4, root + (off ? 12 : 0), s.Vary(off ? 0.65f : 0.85f, 0.04f));
            }
        }

        // Arpeggio: chord tones up and down in sixteenths, an octave up on the second half-bar.
        if (section != Section.Break)
        {
            int[] order = { 0, 1, 2, 1 };
            for (int k = 0; k < 16; k++)
            {
                // Every step sits an octave above the pad, and only the top tone in the second
                // half-bar (k = 10 and 14) rises one more. Am gives 69, 72, 76, 72 twice, then 69,
                // 72, 88, 72 twice.
                float p = chord[order[k % 4]] + 12 + (k >= 8 ? 12 : 0) * (k % 4 == 2 ? 1 : 0);
                s.Add(Part.Pluck, bar, k * 0.25, 0.22, p, s.Vary(k % 4 == 0 ? 0.75f : 0.55f));
            }
        }
    }

    /// <summary>
    /// Tuples are bar offset, beat, length in beats and pitch. The hook's eight bars follow the
    /// Chorus chords and the counter's four follow the Verse chords, so a change to either
    /// progression needs the melody checked against it.
    /// </summary>
    static void Leads(Song s)
    {
        (int, double, double, float)[] hook =
        {
            (0, 0, 0.75, 81), (0, 0.75, 0.75, 79), (0, 1.5, 0.5, 77), (0, 2, 1, 76), (0, 3, 0.5, 72), (0, 3.5, 0.5, 74),
            (1, 0, 0.75, 76), (1, 0.75, 0.75, 74), (1, 1.5, 0.5, 71), (1, 2, 1.5, 74), (1, 3.5, 0.5, 76),
            (2, 0, 1.5, 76), (2, 1.5, 1, 81), (2, 2.5, 0.5, 83), (2, 3, 1, 84),
            (3, 0, 0.5, 83), (3, 0.5, 0.5, 81), (3, 1, 0.5, 79), (3, 1.5, 2.5, 76),
            (4, 0, 0.75, 77), (4, 0.75, 0.75, 76), (4, 1.5, 0.5, 74), (4, 2, 1, 77), (4, 3, 1, 81),
            (5, 0, 0.75, 84), (5, 0.75, 0.75, 81), (5, 1.5, 0.5, 77), (5, 2, 1, 81), (5, 3, 1, 84),
            (6, 0, 0.75, 83), (6, 0.75, 0.75, 86), (6, 1.5, 0.5, 83), (6, 2, 1.5, 79), (6, 3.5, 0.5, 81),
            (7, 0, 1.5, 80), (7, 1.5, 1, 83), (7, 2.5, 0.5, 86), (7, 3, 1, 88),
        };
        (int, double, double, float)[] counter =
        {
            (0, 0, 0.5, 76), (0, 0.5, 0.5, 81), (0, 1, 1, 84), (0, 2, 0.5, 83), (0, 2.5, 0.5, 81), (0, 3, 1, 79),
            (1, 0, 1.5, 81), (1, 1.5, 0.5, 77), (1, 2, 2, 72),
            (2, 0, 0.5, 79), (2, 0.5, 0.5, 84), (2, 1, 1, 88), (2, 2, 0.5, 86), (2, 2.5, 0.5, 84), (2, 3, 1, 83),
            (3, 0, 1.5, 86), (3, 1.5, 0.5, 83), (3, 2, 2, 79),
        };
        // Start bars repeat the plan's layout by hand: 12 and 32 are the choruses, 24 and 28 the
        // two passes of the second verse. Moving a section means moving these too.
        s.Phrase(Part.SynthLead, 12, hook, 0.8f, legato: 0.9);
        s.Phrase(Part.SynthLead, 24, counter, 0.6f, legato: 0.9);
        s.Phrase(Part.SynthLead, 28, counter, 0.7f, legato: 0.9);
        s.Phrase(Part.SynthLead, 32, hook, 0.85f, legato: 0.9);
        s.Phrase(Part.SynthLead, 32, hook, 0.45f, transpose: -12, legato: 0.9); // doubled an octave down for the last chorus
    }
}
