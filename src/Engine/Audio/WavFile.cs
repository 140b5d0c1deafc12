/*
 * Converts between the bytes of a WAV file and clips of interleaved float samples. Decode walks
 * the chunks, lets ReadFormat check the format, and hands the first data chunk to DecodeSamples,
 * which ends the walk. Load wraps Decode and adds the path to its errors. Encode builds a fixed
 * 44-byte header followed by the samples, and Save writes that to disk.
 */
using System.Buffers.Binary;

namespace Korvane.Engine.Audio;

/// <summary>Reads and writes RIFF/WAVE files of 16-bit PCM, mono or stereo.</summary>
public static class WavFile
{
    const ushort FormatPcm = 1;
    /// <summary>
    /// Tag saying that the real format code sits further on, in the sub-format field.
    /// </summary>
    const ushort FormatExtensible = 0xFFFE;

    /// <summary>Loads a WAV file; the clip is named after the file.</summary>
    /// <exception cref="InvalidDataException">The file is not 16-bit PCM WAVE or is damaged.</exception>
    public static AudioClip Load(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        try
        {
            return Decode(bytes, Path.GetFileNameWithoutExtension(path));
        }
        catch (InvalidDataException e)
        {
            // Decode knows only the bytes, so the path is added here. Errors from reading the file
            // itself pass through unchanged.
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Parses WAV bytes into a clip.</summary>
    /// <exception cref="InvalidDataException">The bytes are not 16-bit PCM WAVE or are damaged.</exception>
    public static AudioClip Decode(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12) throw Bad("too short to be a WAV file");
        if (!data[..4].SequenceEqual("RIFF"u8)) throw Bad("not a RIFF file");
        if (!data.Slice(8, 4).SequenceEqual("WAVE"u8)) throw Bad("RIFF file is not WAVE");

        // Writers disagree on the RIFF size, so chunks are walked to the end of the bytes instead.
        int pos = 12;
        int channels = 0, sampleRate = 0;
        bool haveFormat = false;
        // Needs a whole 8-byte chunk header; fewer bytes left over at the end are ignored.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // Compared as unsigned before any cast, so a size too big for an int is rejected here
            // and the casts below are exact.
            if (size > (uint)(data.Length - body))
                throw Bad($"chunk '{Ascii(id)}' claims {size} bytes but only {data.Length - body} remain (truncated file?)");
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                (channels, sampleRate) = ReadFormat(chunk);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The sample bytes cannot be split into frames until the channel count is known.
                if (!haveFormat) throw Bad("data chunk comes before the fmt chunk");
                return DecodeSamples(chunk, channels, sampleRate, name);
            }
            // A 5-byte chunk whose body starts at 20 puts the next header at 26. Chunks with other
            // ids are passed over this way.
            pos = body + (int)size + (int)(size & 1); // chunks are padded to even sizes
        }
        throw Bad(haveFormat ? "no data chunk" : "no fmt chunk");
    }

    /// <summary>
    /// Reads the fields at their fixed offsets and throws on anything DecodeSamples could not
    /// handle, so its caller gets only 1 or 2 channels and a rate in range.
    /// </summary>
    static (int Channels, int SampleRate) ReadFormat(ReadOnlySpan<byte> fmt)
    {
        if (fmt.Length < 16) throw Bad($"fmt chunk is {fmt.Length} bytes, needs at least 16");
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag == FormatExtensible)
        {
            // The sub-format GUID fills bytes 24 to 39.
            if (fmt.Length < 40) throw Bad("extensible fmt chunk is too short");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // first two bytes of the sub-format GUID
        }
        // Tested after the extensible tag is replaced, so both kinds of header meet the same
        // check.
        if (tag != FormatPcm) throw Bad($"format {tag} is not supported (only PCM)");
        if (bits != 16) throw Bad($"{bits}-bit samples are not supported (only 16-bit)");
        if (channels is not (1 or 2)) throw Bad($"{channels} channels are not supported (only mono or stereo)");
        if (rate < 1000 || rate > 384_000) throw Bad($"sample rate {rate} Hz is out of range");
        // DecodeSamples steps through tightly packed 16-bit samples, so any other frame size would
        // be misread.
        if (blockAlign != channels * 2) throw Bad($"block align {blockAlign} does not match {channels} channels of 16 bits");
        return (channels, (int)rate);
    }

    static AudioClip DecodeSamples(ReadOnlySpan<byte> bytes, int channels, int sampleRate, string name)
    {
        // In stereo, 10 bytes give 2 frames, and the last 2 bytes are left out.
        int frames = bytes.Length / (2 * channels); // a trailing partial frame is dropped
        // Channels stay interleaved as in the file. Dividing by 32768 maps -32768 to -1 and keeps
        // the top value just below 1.
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(i * 2, 2)) / 32768f;
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>Encodes a clip as 16-bit PCM WAV bytes (samples are clamped to -1..1).</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        // The 44 bytes are 12 for the RIFF header, 24 for the fmt chunk and 8 for the data chunk's
        // header. The data size is even, so no padding byte is needed.
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        // Body length of a plain PCM fmt chunk, the least that ReadFormat accepts.
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)clip.SampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(clip.SampleRate * clip.Channels * 2));
        // Bytes per frame, which ReadFormat compares with the channel count on loading.
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Scaling by 32767 keeps +1 within a short, where 32768 would overflow; -1 becomes
            // -32767.
            float v = Math.Clamp(samples[i], -1f, 1f) * 32767f;
            BinaryPrimitives.WriteInt16LittleEndian(s.Slice(44 + i * 2, 2), (short)MathF.Round(v));
        }
        return b;
    }

    /// <summary>Writes a clip as a 16-bit PCM WAV file.</summary>
    public static void Save(AudioClip clip, string path) => File.WriteAllBytes(path, Encode(clip));

    /// <summary>
    /// Makes a chunk id from a damaged file printable in an error message by showing bytes outside
    /// printable ASCII as '?'.
    /// </summary>
    static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[id.Length];
        for (int i = 0; i < id.Length; i++) c[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(c);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the compiler sees each throw at the call
    /// site as the end of that path.
    /// </summary>
    static InvalidDataException Bad(string message) => new("bad WAV: " + message);
}
