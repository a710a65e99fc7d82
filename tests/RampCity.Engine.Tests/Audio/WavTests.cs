/*
 * Exercises the WAV reader and writer in memory and on disk. Stereo feeds a round trip through
 * Encode and Decode, while Build assembles files byte by byte to reach cases the round trip does
 * not, such as extensible headers, skipped chunks, 8 and 24 bit samples and wrong sizes. Decode
 * throws InvalidDataException with a reason for bad input; Load turns such failures into a logged
 * warning and null.
 */
using System.Buffers.Binary;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Audio;

public class WavTests
{
    static AudioClip Stereo()
    {
        var s = new float[200];
        for (int i = 0; i < 100; i++)
        {
            s[2 * i] = MathF.Sin(i * 0.2f) * 0.9f;
            // The right channel is the left one inverted at half level, so swapped or merged
            // channels would show up in the comparison.
            s[2 * i + 1] = -s[2 * i] * 0.5f;
        }
        // Index 10 is the left sample of frame 5. It is changed after the loop, so its right
        // neighbour keeps the value made from the sine.
        s[10] = 1.7f; // over full scale: clipped in 16-bit, kept in float
        return new AudioClip("st", s, 2, 22050);
    }

    /// <summary>
    /// Rounding to 16 bits is off by at most half a step of 1/32768, while floats must return
    /// unchanged. The small extra margin in the assertion only absorbs float arithmetic.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 0.5f / 32768f)]
    [InlineData(WavSampleFormat.Float32, 0f)]
    public void Written_files_read_back(WavSampleFormat format, float tolerance)
    {
        var clip = Stereo();
        var back = Wav.Decode(Wav.Encode(clip, format), "back");
        Assert.Equal(2, back.Channels);
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(100, back.FrameCount);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // 16-bit samples run from -32768 to 32767, so full scale on the positive side ends one
            // step short of 1.
            float expected = format == WavSampleFormat.Pcm16 ? Math.Clamp(clip.Samples[i], -1f, 32767f / 32768f) : clip.Samples[i];
            Assert.InRange(back.Samples[i], expected - tolerance - 1e-6f, expected + tolerance + 1e-6f);
        }
    }

    /// <summary>A hand-made file: a format chunk (plain or extensible), an odd-sized chunk to skip, then the data.</summary>
    static byte[] Build(ushort format, ushort bits, byte[] data, bool extensible = false, uint? dataSize = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // Byte spans are written raw, without the length prefix BinaryWriter gives strings. The
        // RIFF size is 0 for now and filled in at the end, once the length is known.
        w.Write("RIFF"u8); w.Write(0u); w.Write("WAVE"u8);
        w.Write("LIST"u8); w.Write(3u); w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        w.Write("fmt "u8); w.Write(extensible ? 40u : 16u);
        w.Write(extensible ? (ushort)0xFFFE : format); w.Write((ushort)1); w.Write(8000u);
        w.Write(8000u * bits / 8); w.Write((ushort)(bits / 8)); w.Write(bits);
        if (extensible)
        {
            // The extension is 22 bytes: valid bits, channel mask, then a 16-byte subformat whose
            // first two bytes hold the real format tag. With its 2-byte length field and the 16
            // plain bytes this makes the 40 declared above.
            w.Write((ushort)22); w.Write(bits); w.Write(4u);
            w.Write(format); w.Write(new byte[14]);
        }
        w.Write("data"u8); w.Write(dataSize ?? (uint)data.Length); w.Write(data);
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 reads as 127/128 = 0.9921875. Wider integers
    /// are signed and little-endian: bytes 0, 0, 0x40 are 0x400000, which is 0.5 of the 24-bit
    /// range.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 0.9921875f }, false)]
    [InlineData(1, 16, new byte[] { 0, 0x80, 0xFF, 0x7F }, new[] { -1f, 0.99997f }, false)]
    [InlineData(1, 24, new byte[] { 0, 0, 0x80, 0, 0, 0x40 }, new[] { -1f, 0.5f }, true)]
    [InlineData(3, 32, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0xC0, 0x7F }, new[] { 0.5f, 0f }, false)] // second is NaN: read as 0
    public void Reads_integer_and_float_formats(ushort format, ushort bits, byte[] data, float[] expected, bool extensible)
    {
        var clip = Wav.Decode(Build(format, bits, data, extensible), "x");
        Assert.Equal(expected.Length, clip.Samples.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Samples[i], 4);
    }

    [Fact]
    public void A_data_size_past_the_end_reads_what_is_there()
    {
        // Four of the five bytes form the samples 0x4000 and 0xC000, or 0.5 and -0.5; the odd last
        // byte is half a sample and is dropped.
        var clip = Wav.Decode(Build(1, 16, new byte[] { 0, 0x40, 0, 0xC0, 9 }, dataSize: 0xFFFFFFFF), "stream");
        Assert.Equal(new[] { 0.5f, -0.5f }, clip.Samples);
    }

    public static TheoryData<byte[], string> Damaged => new()
    {
        { Array.Empty<byte>(), "not a RIFF WAVE file" },
        { "RIFF\0\0\0\0AVI "u8.ToArray(), "not a RIFF WAVE file" },
        { Build(2, 16, new byte[4]), "unsupported sample format 2" },
        { Build(1, 12, new byte[4]), "unsupported sample size 12 bits" },
        { Build(3, 16, new byte[4]), "unsupported sample size 16 bits" },
        { Build(1, 16, new byte[4])[..48], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_files_are_refused_with_a_reason(byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => Wav.Decode(file, "bad"));
        Assert.Equal(reason, e.Message);
    }

    [Fact]
    public void Loading_a_missing_or_damaged_file_logs_and_gives_null()
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("rampcity-wav");
        try
        {
            var bad = Path.Combine(dir.FullName, "bad.wav");
            File.WriteAllBytes(bad, new byte[] { 1, 2, 3 });
            Assert.Null(Wav.Load(bad));
            Assert.Null(Wav.Load(Path.Combine(dir.FullName, "missing.wav")));
            Assert.Equal(2, Log.Captured.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Audio: cannot read WAV file")));

            // The "sub" folder does not exist yet, so Write has to create it. The clip's name
            // comes from the file name without its extension, and no temporary file may remain
            // beside the result.
            var good = Path.Combine(dir.FullName, "sub", "good.wav");
            Wav.Write(good, Stereo(), WavSampleFormat.Float32);
            Assert.Equal("good", Wav.Load(good)!.Name);
            Assert.False(File.Exists(good + ".tmp"));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
