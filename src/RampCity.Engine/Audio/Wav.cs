/*
 * Converts between RIFF WAVE bytes and float clips. Loading reads the whole file and hands it to
 * Decode, which walks the chunks, remembers the format fields, and passes the first data chunk to
 * DecodeSamples for validation and scaling. Writing goes the other way: Encode builds a fixed
 * 44-byte header plus samples in memory, and Write puts that on disk. Bad content surfaces as
 * InvalidDataException, which Load turns into a warning and null while direct callers of Decode
 * must handle it. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace RampCity.Engine;

/// <summary>Sample formats <see cref="Wav"/> writes.</summary>
public enum WavSampleFormat
{
    /// <summary>16-bit signed integers (small files, what most tools read).</summary>
    Pcm16,
    /// <summary>32-bit IEEE floats (exact).</summary>
    Float32,
}

/// <summary>
/// RIFF WAVE files: reads 8/16/24/32-bit integer PCM and 32/64-bit float (plain or extensible headers,
/// unknown chunks skipped) and writes 16-bit PCM or 32-bit float.
/// </summary>
public static class Wav
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    /// <summary>
    /// Says that the real format code sits in the sub-format field further into the chunk, so
    /// Decode replaces it before the samples are read.
    /// </summary>
    const ushort FormatExtensible = 0xFFFE;
    const int MaxChannels = 8;

    /// <summary>Reads a file; a missing or damaged file is logged and gives null.</summary>
    public static AudioClip? Load(string path, string? name = null)
    {
        try
        {
            return Decode(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Exceptions outside the filter, such as an ArgumentException for an empty path, still
            // reach the caller.
            Log.Warning($"Audio: cannot read WAV file '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes a whole file; throws <see cref="InvalidDataException"/> when it is not a WAV file this reader understands.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> data, string name)
    {
        // The length test must come first because Tag indexes without a bounds check. The RIFF
        // size in bytes 4 to 7 is not consulted; the span length alone decides where the file
        // ends.
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        bool haveFormat = false;
        int at = 12;
        // A chunk header is 8 bytes, a tag and a size, so fewer remaining bytes end the walk.
        while (at + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            int body = at + 8;
            long available = data.Length - body;
            if (Tag(data, at, "fmt "))
            {
                // The last field read below ends at byte 16. The upper bound also keeps the cast
                // of size to int lossless.
                if (size < 16 || size > available) throw new InvalidDataException("damaged format chunk");
                var f = data.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capping keeps a huge unsigned rate from turning negative in the cast;
                // DecodeSamples then rejects it by range.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40) throw new InvalidDataException("damaged extensible format chunk");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // first two bytes of the sub-format GUID
                }
                haveFormat = true;
            }
            else if (Tag(data, at, "data"))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the format chunk");
                // Streamed files may carry a placeholder size: use what is there.
                int length = (int)Math.Min(size, available);
                // Returns at the first data chunk, so chunks after it are not looked at.
                return DecodeSamples(data.Slice(body, length), format, channels, rate, bits, name);
            }
            // Chunks are padded to an even length: a size of 5 advances 6 bytes past the body. The
            // sum is done in long because a size near 4 GB would overflow int, and the test below
            // must pass before the cast back.
            long next = body + (long)size + (size & 1);
            if (next > data.Length) break;
            at = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>
    /// Turns interleaved sample bytes into floats, with integers scaled to -1 up to just under 1.
    /// The checks come first because the arithmetic relies on them: at least one channel and at
    /// least 8 bits keep frameBytes above zero for the division.
    /// </summary>
    static AudioClip DecodeSamples(ReadOnlySpan<byte> d, ushort format, int channels, int rate, int bits, string name)
    {
        if (channels < 1 || channels > MaxChannels) throw new InvalidDataException($"unsupported channel count {channels}");
        if (rate < 1000 || rate > 384000) throw new InvalidDataException($"unsupported sample rate {rate}");
        bool isFloat = format == FormatFloat;
        if (format != FormatPcm && !isFloat) throw new InvalidDataException($"unsupported sample format {format}");
        if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32))
            throw new InvalidDataException($"unsupported sample size {bits} bits");
        int bytes = bits / 8;
        int frameBytes = bytes * channels;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames and 4 samples.
        int frames = d.Length / frameBytes;
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = d.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. The 24-bit
            // case shifts up and back down by 8 to extend the sign: bytes 00 00 80 form 0x800000,
            // become -8388608 and give -1.
            float v = (isFloat, bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
            // NaN and infinity, including a double too large for a float, become silence so that
            // they don't spread into the mix.
            samples[i] = float.IsFinite(v) ? v : 0f;
        }
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>The clip as a complete WAV file.</summary>
    public static byte[] Encode(AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        int bytes = format == WavSampleFormat.Pcm16 ? 2 : 4;
        int channels = clip.Channels;
        int count = clip.FrameCount * channels;
        long dataSize = (long)count * bytes;
        // The margin of 64 leaves room for the 44 header bytes, so the array length and the casts
        // below stay within int.
        if (dataSize > int.MaxValue - 64) throw new InvalidOperationException("clip too long for a WAV file");
        var o = new byte[44 + dataSize];
        var span = o.AsSpan();
        WriteTag(span, 0, "RIFF");
        // Counts everything after this field, which is the 44-byte header less its first 8 bytes,
        // plus the data: 2000 data bytes give 2036.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataSize));
        WriteTag(span, 8, "WAVE");
        WriteTag(span, 12, "fmt ");
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], format == WavSampleFormat.Pcm16 ? FormatPcm : FormatFloat);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(clip.SampleRate * channels * bytes));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * bytes));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)(bytes * 8));
        WriteTag(span, 36, "data");
        // Samples take 2 or 4 bytes, so the size is even and no pad byte has to follow.
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataSize);
        var samples = clip.Samples;
        int at = 44;
        for (int i = 0; i < count; i++, at += bytes)
        {
            float v = samples[i];
            if (!float.IsFinite(v)) v = 0f;
            // Scaling by 32768 mirrors Decode, so 0.5 becomes 16384 and reads back exactly. Full
            // scale 1.0 would be 32768, one past the largest short, and is clamped to 32767.
            if (format == WavSampleFormat.Pcm16)
                BinaryPrimitives.WriteInt16LittleEndian(span[at..], (short)Math.Clamp(MathF.Round(v * 32768f), -32768f, 32767f));
            else
                BinaryPrimitives.WriteSingleLittleEndian(span[at..], v);
        }
        return o;
    }

    /// <summary>Writes a WAV file atomically (a temporary file renamed into place).</summary>
    public static void Write(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The temporary file sits beside the target so that the move is a rename within one
        // directory. If encoding or writing throws, the existing target has not been touched.
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, Encode(clip, format));
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// The caller must make sure that four bytes exist at the offset; a shorter span throws.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> d, int at, string tag) =>
        d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];

    static void WriteTag(Span<byte> d, int at, string tag)
    {
        for (int i = 0; i < 4; i++) d[at + i] = (byte)tag[i];
    }
}
