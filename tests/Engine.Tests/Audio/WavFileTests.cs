/*
 * Round-trips clips through WavFile and feeds it hand-built files, both good and bad. The static
 * helpers at the end make those bytes: Format and Pcm build chunk bodies, Chunk adds an id and a
 * size, and Riff joins chunks under the file header. Format writes its arguments unchecked, so a
 * test can describe an impossible file as easily as a valid one. A bad file must raise
 * InvalidDataException with a message that tells the cause.
 */
using System.Buffers.Binary;
using System.Text;
using Korvane.Engine.Audio;

namespace Korvane.Engine.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void Encoded_clips_decode_to_the_same_sound(int channels, int rate)
    {
        var samples = new float[channels * 1000];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.37f) * 0.9f;
        // Both ends of the range are included, as that is where scaling to 16 bits could overflow.
        samples[0] = 1f;
        samples[1] = -1f;
        var clip = new AudioClip("tone", samples, channels, rate);

        var back = WavFile.Decode(WavFile.Encode(clip), "tone");

        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(1000, back.Frames);
        // A 16-bit step is 1/32768, so the tolerance is about two steps of rounding.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Samples[i], 1f / 16000f);
    }

    [Fact]
    public void A_saved_file_loads_by_path_and_is_named_after_it()
    {
        // The Guid gives each run its own file, so runs at the same time can't overwrite each
        // other's.
        string path = Path.Combine(Path.GetTempPath(), $"korvane-wav-{Guid.NewGuid():N}.wav");
        try
        {
            WavFile.Save(new AudioClip("x", new[] { 0.5f, -0.25f, 0f }, 1, 8000), path);
            var clip = AudioClip.LoadWav(path);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
            Assert.Equal(3, clip.Frames);
            Assert.Equal(0.5f, clip.Samples[0], 3);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Unknown_and_odd_sized_chunks_are_skipped_and_extensible_pcm_is_read()
    {
        var fmt = Format(1, 2, 16000, 4, 16, extensible: true);
        // The LIST body has 3 bytes, so Chunk pads it to 4. A reader that skipped just 3 would
        // look for the next id one byte early and miss the data chunk.
        var bytes = Riff(Chunk("fmt ", fmt), Chunk("LIST", new byte[] { 1, 2, 3 }), Chunk("data", Pcm(100, -100, 32767, -32768)));

        var clip = WavFile.Decode(bytes, "ext");

        Assert.Equal(2, clip.Channels);
        Assert.Equal(2, clip.Frames);
        // Sample 3 is the right channel of the second frame: -32768 / 32768 is exactly -1.
        Assert.Equal(-1f, clip.Samples[3]);
    }

    /// <summary>
    /// The string is text the error message must contain for the file beside it. Where a format is
    /// given, the fields not under test agree with each other, so that no other check fires first:
    /// 6 channels of 16 bits do have a block align of 12. In the "block align" row 2 channels of 16
    /// bits need 4 bytes a frame, but 2 are written.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "too short", new byte[] { 0x52, 0x49 } },
        { "not a RIFF", Encoding.ASCII.GetBytes("RIFX....WAVEfmt ") },
        { "not WAVE", Encoding.ASCII.GetBytes("RIFF....AVI LIST") },
        { "no fmt chunk", Riff(Chunk("LIST", new byte[4])) },
        { "before the fmt", Riff(Chunk("data", Pcm(1, 2)), Chunk("fmt ", Format(1, 1, 44100, 2, 16))) },
        { "no data chunk", Riff(Chunk("fmt ", Format(1, 1, 44100, 2, 16))) },
        { "only PCM", Riff(Chunk("fmt ", Format(3, 1, 44100, 4, 32)), Chunk("data", new byte[8])) },
        { "8-bit", Riff(Chunk("fmt ", Format(1, 1, 44100, 1, 8)), Chunk("data", new byte[8])) },
        { "6 channels", Riff(Chunk("fmt ", Format(1, 6, 44100, 12, 16)), Chunk("data", new byte[24])) },
        { "out of range", Riff(Chunk("fmt ", Format(1, 1, 0, 2, 16)), Chunk("data", new byte[4])) },
        { "block align", Riff(Chunk("fmt ", Format(1, 2, 44100, 2, 16)), Chunk("data", new byte[4])) },
        { "needs at least 16", Riff(Chunk("fmt ", new byte[10]), Chunk("data", new byte[4])) },
        { "truncated", Truncated() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_are_rejected_with_a_reason(string reason, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Decode(bytes, "bad"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_bad_file_on_disk_names_its_path()
    {
        string path = Path.Combine(Path.GetTempPath(), $"korvane-bad-{Guid.NewGuid():N}.wav");
        try
        {
            File.WriteAllText(path, "this is not a sound");
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(path));
            Assert.Contains(path, e.Message);
        }
        finally { File.Delete(path); }
    }

    static byte[] Truncated()
    {
        // Four samples take 8 bytes; cutting 3 off the end leaves 5, while the chunk header still
        // promises 8.
        var good = Riff(Chunk("fmt ", Format(1, 1, 44100, 2, 16)), Chunk("data", Pcm(1, 2, 3, 4)));
        return good[..^3];
    }

    static byte[] Format(ushort tag, ushort channels, uint rate, ushort blockAlign, ushort bits, bool extensible = false)
    {
        // The plain body is 16 bytes. The extensible one is 40: those 16, a 2-byte extension size
        // and the 22 bytes it announces. The tag field then holds 0xFFFE and the real tag moves to
        // offset 24; the other extension fields stay zero.
        var b = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, extensible ? (ushort)0xFFFE : tag);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), rate);
        // Bytes per second: 44100 frames of 2 bytes give 88200.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), rate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(12), blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(14), bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(24), tag);
        }
        return b;
    }

    static byte[] Pcm(params short[] values)
    {
        var b = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), values[i]);
        return b;
    }

    static byte[] Chunk(string id, byte[] body)
    {
        // RIFF chunks start on even offsets, so an odd body gets one zero byte after it: 3 bytes
        // make 8 + 3 + 1 = 12.
        var b = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(b, 0);
        // The size leaves out the pad byte, so a reader has to work the padding out for itself.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)body.Length);
        body.CopyTo(b, 8);
        return b;
    }

    static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var b = new byte[12 + body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The RIFF size counts what follows the size field: the 4 bytes of "WAVE" and the chunks,
        // which is the file length less 8.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(4 + body.Length));
        Encoding.ASCII.GetBytes("WAVE").CopyTo(b, 8);
        body.CopyTo(b, 12);
        return b;
    }
}
