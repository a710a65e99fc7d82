using System.Numerics;
using System.Runtime.InteropServices;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace RampCity.Game.Content;

/// <summary>
/// Renders a <see cref="Song"/> into a seamless stereo loop: notes that ring past the end wrap round to
/// the start, the kick ducks the parts that ask for it, and the reverb and echo run round the loop (warmed
/// up on its last seconds first), so the end flows into the beginning without a seam.
/// </summary>
static class SongRenderer
{
    /// <summary>Interleaved stereo samples of one pass of the song.</summary>
    public static float[] Render(Song song)
    {
        int length = song.LengthSamples;
        double samplesPerBeat = song.SecondsPerBeat * Dsp.Rate;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 6) };
        var cache = new NoteCache();
        cache.Prepare(song.Notes, samplesPerBeat, options);

        var placed = new Placed[song.Notes.Count];
        for (int i = 0; i < placed.Length; i++)
        {
            var note = song.Notes[i];
            int start = (int)Math.Round(note.Beat * samplesPerBeat);
            var (sound, gain) = cache.Get(note, HoldOf(note, samplesPerBeat), Seed(i));
            placed[i] = new Placed(sound, gain, ((start % length) + length) % length, song.StripOf(note.Part), note.Pan);
        }
        var pump = Pump(song, length);

        // Each bus is summed on its own thread: no two threads ever write the same array.
        var left = new float[length];
        var right = new float[length];
        var reverbSend = new float[length];
        var echoSend = new float[length];
        Parallel.Invoke(options,
            () => Sum(placed, left, pump, static (p, level) => level * MathF.Cos(PanAngle(p)) * MathF.Sqrt(2f)),
            () => Sum(placed, right, pump, static (p, level) => level * MathF.Sin(PanAngle(p)) * MathF.Sqrt(2f)),
            () => Sum(placed, reverbSend, pump, static (p, level) => level * p.Strip.Reverb),
            () => Sum(placed, echoSend, pump, static (p, level) => level * p.Strip.Echo));

        float[] revL = Array.Empty<float>(), revR = Array.Empty<float>(), echoL = Array.Empty<float>(), echoR = Array.Empty<float>();
        Parallel.Invoke(options,
            () => revL = Reverb(reverbSend, song.ReverbSize, 0),
            () => revR = Reverb(reverbSend, song.ReverbSize, 23),
            () => (echoL, echoR) = Echo(echoSend, Math.Max(1, (int)Math.Round(song.EchoBeats * samplesPerBeat)), song.EchoFeedback));

        for (int i = 0; i < length; i++)
        {
            left[i] += revL[i] + echoL[i];
            right[i] += revR[i] + echoR[i];
        }
        return Master(left, right);
    }

    /// <summary>A rendered note in its place: the sound, its velocity gain, where it starts in the loop, its part's strip and pan nudge.</summary>
    readonly record struct Placed(float[] Sound, float Gain, int Start, Strip Strip, float Pan);

    static float PanAngle(in Placed p) => (Math.Clamp(p.Strip.Pan + p.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;

    /// <summary>Adds every note into one bus at the level <paramref name="levelOf"/> gives it, ducked by the kick where its part asks, wrapping round the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Sum(Placed[] notes, float[] bus, float[] pump, Func<Placed, float, float> levelOf)
    {
        int length = bus.Length;
        var work = new float[Dsp.Samples(Instruments.MaxSeconds)];
        foreach (var p in notes)
        {
            float g = levelOf(p, p.Strip.Gain * p.Gain);
            if (g == 0f) continue;
            int n = Math.Min(p.Sound.Length, length);
            ReadOnlySpan<float> x = p.Sound.AsSpan(0, n);
            if (p.Strip.Duck > 0f)
            {
                var ducked = work.AsSpan(0, n);
                for (int done = 0; done < n;)
                {
                    int at = (p.Start + done) % length;
                    int m = Math.Min(n - done, length - at);
                    Duck(x.Slice(done, m), pump.AsSpan(at, m), p.Strip.Duck, ducked.Slice(done, m));
                    done += m;
                }
                x = ducked;
            }
            for (int done = 0; done < n;)
            {
                // Runs that stop at the loop's end, the rest going on from its start.
                int at = (p.Start + done) % length;
                int m = Math.Min(n - done, length - at);
                MulAdd(bus.AsSpan(at, m), x.Slice(done, m), g);
                done += m;
            }
        }
    }

    /// <summary>dst += src × gain, eight (or so) samples at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MulAdd(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            var d = MemoryMarshal.Cast<float, Vector<float>>(dst);
            var s = MemoryMarshal.Cast<float, Vector<float>>(src);
            for (int k = 0; k < d.Length; k++) d[k] += s[k] * g;
            i = d.Length * Vector<float>.Count;
        }
        for (; i < dst.Length; i++) dst[i] += src[i] * gain;
    }

    /// <summary>dst = src × (1 − depth × pump).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Duck(ReadOnlySpan<float> src, ReadOnlySpan<float> pump, float depth, Span<float> dst)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var one = Vector<float>.One;
            var dep = new Vector<float>(depth);
            var s = MemoryMarshal.Cast<float, Vector<float>>(src);
            var p = MemoryMarshal.Cast<float, Vector<float>>(pump);
            var d = MemoryMarshal.Cast<float, Vector<float>>(dst);
            for (int k = 0; k < s.Length; k++) d[k] = s[k] * (one - dep * p[k]);
            i = s.Length * Vector<float>.Count;
        }
        for (; i < src.Length; i++) dst[i] = src[i] * (1f - depth * pump[i]);
    }

    /// <summary>How hard the kick presses the ducked parts down at each sample (0..1), wrapping round the loop.</summary>
    static float[] Pump(Song song, int length)
    {
        var p = new float[length];
        double samplesPerBeat = song.SecondsPerBeat * Dsp.Rate;
        int span = Dsp.Samples(0.5f);
        int attack = Dsp.Samples(0.004f);
        float fall = MathF.Exp(-1f / (0.13f * Dsp.Rate));
        foreach (var note in song.Notes)
        {
            if (note.Part != Part.Kick) continue;
            int start = (int)Math.Round(note.Beat * samplesPerBeat);
            int j = ((start % length) + length) % length;
            float e = 1f;
            for (int i = 0; i < span; i++, j++)
            {
                if (j == length) j = 0;
                float v = i < attack ? i / (float)attack : (e *= fall);
                if (v > p[j]) p[j] = v;
            }
        }
        return p;
    }

    /// <summary>
    /// Notes that sound the same are rendered once: drums come in a few round-robin variants at full
    /// velocity and are scaled; pitched parts are keyed by pitch and length, and by velocity only where
    /// it changes the tone (then in coarse steps, the rest again as plain gain).
    /// </summary>
    sealed class NoteCache
    {
        readonly ConcurrentDictionary<Key, float[]> sounds = new();

        readonly record struct Key(Part Part, float Pitch, int Hold, float Timbre, uint Variant);

        static (Key key, float gain) KeyOf(Note note, int hold, uint seed)
        {
            float step = Instruments.VelocityStep(note.Part);
            float timbre = step <= 0f ? 1f : Math.Clamp(MathF.Round(note.Velocity / step) * step, step, 1f);
            bool drum = Instruments.IsDrum(note.Part);
            uint variant = drum || note.Part is Part.HatClosed or Part.HatOpen ? seed % 4 : 0;
            return (new Key(note.Part, drum ? 0f : note.Pitch, drum ? 1 : hold, timbre, variant), note.Velocity / timbre);
        }

        /// <summary>Renders every distinct note of the song, spread over the worker threads.</summary>
        public void Prepare(List<Note> notes, double samplesPerBeat, ParallelOptions options)
        {
            var keys = new HashSet<Key>();
            for (int i = 0; i < notes.Count; i++) keys.Add(KeyOf(notes[i], HoldOf(notes[i], samplesPerBeat), Seed(i)).key);
            Parallel.ForEach(keys, options, () => new float[Dsp.Samples(Instruments.MaxSeconds)], (k, _, scratch) =>
            {
                int n = Instruments.Render(k.Part, k.Pitch, k.Timbre, k.Hold, scratch, 1000u + k.Variant * 7919u);
                sounds[k] = scratch.AsSpan(0, n).ToArray();
                return scratch;
            }, _ => { });
        }

        public (float[] sound, float gain) Get(Note note, int hold, uint seed)
        {
            var (key, gain) = KeyOf(note, hold, seed);
            return (sounds[key], gain);
        }
    }

    static int HoldOf(Note note, double samplesPerBeat) => Math.Max(1, (int)Math.Round(note.Beats * samplesPerBeat));

    static uint Seed(int index) => (uint)(index + 1) * 2654435761u;

    /// <summary>
    /// One side of a room (parallel damped combs into all-passes; the other side is spread a little longer),
    /// run round the loop at half the rate: a reverb's tail has little top end to lose, and it halves the work.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Reverb(float[] input, float feedback, int spread)
    {
        int[] combTunings = { 558, 594, 638, 678, 711, 778 };
        int[] passTunings = { 278, 220, 170 };
        const float damp = 0.2f;
        var combs = Array.ConvertAll(combTunings, t => new float[t + spread]);
        var passes = Array.ConvertAll(passTunings, t => new float[t + spread]);
        var combStore = new float[combTunings.Length];
        var combAt = new int[combTunings.Length];
        var passAt = new int[passTunings.Length];

        int length = input.Length;
        int half = length / 2;
        var low = new float[half + 1];
        int warm = Math.Min(half, Dsp.Samples(3f) / 2);
        for (int pass = 0; pass < 2; pass++)
        {
            int from = pass == 0 ? half - warm : 0;
            for (int h = from; h < half; h++)
            {
                float x = (input[2 * h] + input[2 * h + 1]) * 0.045f;
                float y = 0f;
                for (int c = 0; c < combs.Length; c++) y += Comb(combs[c], ref combAt[c], ref combStore[c], x, feedback, damp);
                for (int a = 0; a < passes.Length; a++) y = AllPass(passes[a], ref passAt[a], y);
                if (pass == 1) low[h] = y;
            }
        }
        low[half] = low[0]; // round the loop
        var o = new float[length];
        for (int i = 0; i < length; i++)
        {
            int h = Math.Min(i / 2, half - 1);
            o[i] = (i & 1) == 0 ? low[h] : 0.5f * (low[h] + low[h + 1]);
        }
        return o;
    }

    static float Comb(float[] buffer, ref int at, ref float store, float x, float feedback, float damp)
    {
        float y = buffer[at];
        store = y * (1f - damp) + store * damp;
        buffer[at] = x + store * feedback;
        if (++at == buffer.Length) at = 0;
        return y;
    }

    static float AllPass(float[] buffer, ref int at, float x)
    {
        float b = buffer[at];
        buffer[at] = x + b * 0.5f;
        if (++at == buffer.Length) at = 0;
        return b - x;
    }

    /// <summary>A ping-pong echo, darker with each repeat, run round the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (float[] left, float[] right) Echo(float[] input, int delay, float feedback)
    {
        int length = input.Length;
        var left = new float[length];
        var right = new float[length];
        var bufL = new float[delay];
        var bufR = new float[delay];
        var toneL = new OnePole();
        var toneR = new OnePole();
        toneL.SetCutoff(3500f);
        toneR.SetCutoff(3500f);
        int at = 0;
        int warm = Math.Min(length, Dsp.Samples(4f));
        for (int pass = 0; pass < 2; pass++)
        {
            int from = pass == 0 ? length - warm : 0;
            for (int i = from; i < length; i++)
            {
                float l = bufL[at], r = bufR[at];
                bufL[at] = input[i] + toneR.Low(r) * feedback;
                bufR[at] = toneL.Low(l) * feedback;
                if (++at == delay) at = 0;
                if (pass == 1)
                {
                    left[i] = l;
                    right[i] = r;
                }
            }
        }
        return (left, right);
    }

    /// <summary>Rounds the peaks off softly and sets the level: peaks at 0.89 (-1 dBFS).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Master(float[] left, float[] right)
    {
        int length = left.Length;
        float peak = Math.Max(Dsp.PeakOf(left), Dsp.PeakOf(right));
        float drive = peak > 1e-9f ? 1.25f / peak : 1f;
        float outGain = 0.89f / Dsp.Saturate(1.25f);
        var o = new float[length * 2];
        const int chunk = 1 << 16;
        Parallel.For(0, (length + chunk - 1) / chunk, c =>
        {
            int end = Math.Min(length, (c + 1) * chunk);
            for (int i = c * chunk; i < end; i++)
            {
                o[2 * i] = Dsp.Saturate(left[i] * drive) * outGain;
                o[2 * i + 1] = Dsp.Saturate(right[i] * drive) * outGain;
            }
        });
        return o;
    }
}
