using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Korvane.Engine;
using Korvane.Engine.Storage;

namespace Korvane;

/// <summary>One pose of a recorded lap: world position (m) and rotation.</summary>
public readonly record struct Ghost_Pose(Vector3 Position, Quaternion Rotation);

/// <summary>
/// The player's best lap on one track as poses taken every physics step, and its file beside the preferences:
/// "ghost-" + the track's name + ".bin", a small versioned binary (magic, version, the track's name, the step, the
/// lap's time, the poses as three floats and a packed rotation each, a checksum). A file that is damaged, cut
/// short, of another version or of another track is ignored with one line in the log.
/// </summary>
public sealed class Ghost_Lap
{
    public const ushort Version = 1;
    /// <summary>Longest lap kept: half an hour of steps at 50 a second.</summary>
    public const int MaxPoses = 90_000;
    const int PoseBytes = 20;
    static ReadOnlySpan<byte> Magic => "KGST"u8;

    public Ghost_Lap(string track, float stepSeconds, float lapSeconds, IReadOnlyList<Ghost_Pose> poses)
    {
        Track = track;
        StepSeconds = stepSeconds;
        LapSeconds = lapSeconds;
        Poses = poses;
    }

    /// <summary>The track's scene name, which the file must match.</summary>
    public string Track { get; }
    /// <summary>Seconds between two poses (one physics step).</summary>
    public float StepSeconds { get; }
    public float LapSeconds { get; }
    public IReadOnlyList<Ghost_Pose> Poses { get; }

    /// <summary>The pose <paramref name="seconds"/> into the lap, between the two recorded around it; the last one after the end.</summary>
    public Ghost_Pose At(float seconds)
    {
        if (Poses.Count == 0) return new Ghost_Pose(Vector3.Zero, Quaternion.Identity);
        float x = Math.Max(0f, seconds / StepSeconds);
        int i = (int)x;
        if (i >= Poses.Count - 1) return Poses[^1];
        float f = x - i;
        var a = Poses[i];
        var b = Poses[i + 1];
        return new Ghost_Pose(Vector3.Lerp(a.Position, b.Position, f), Quaternion.Slerp(a.Rotation, b.Rotation, f));
    }

    /// <summary>The file name of <paramref name="track"/>'s ghost: its letters and digits only, never a path.</summary>
    public static string? File_Name(string track) => DataFiles.SafeName("ghost-" + track, "bin");

    /// <summary>The file's bytes.</summary>
    public byte[] Encode()
    {
        byte[] name = Encoding.ASCII.GetBytes(Track);
        int length = 8 + name.Length + 12 + Poses.Count * PoseBytes + 4;
        var data = new byte[length];
        var s = data.AsSpan();
        Magic.CopyTo(s);
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(s[6..], (ushort)name.Length);
        name.CopyTo(s[8..]);
        int at = 8 + name.Length;
        BinaryPrimitives.WriteSingleLittleEndian(s[at..], StepSeconds);
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], (int)MathF.Round(LapSeconds * 1000f));
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 8)..], Poses.Count);
        at += 12;
        foreach (var p in Poses)
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[at..], p.Position.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[(at + 4)..], p.Position.Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[(at + 8)..], p.Position.Z);
            var q = Quaternion.Normalize(p.Rotation);
            BinaryPrimitives.WriteInt16LittleEndian(s[(at + 12)..], Pack(q.X));
            BinaryPrimitives.WriteInt16LittleEndian(s[(at + 14)..], Pack(q.Y));
            BinaryPrimitives.WriteInt16LittleEndian(s[(at + 16)..], Pack(q.Z));
            BinaryPrimitives.WriteInt16LittleEndian(s[(at + 18)..], Pack(q.W));
            at += PoseBytes;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(s[at..], Crc32(s[..at]));
        return data;
    }

    /// <summary>The lap in <paramref name="data"/> if it is a whole, sound ghost of <paramref name="track"/>; else null and why.</summary>
    public static Ghost_Lap? Decode(ReadOnlySpan<byte> data, string track, out string? problem)
    {
        problem = null;
        if (data.Length < 8 || !data[..4].SequenceEqual(Magic)) { problem = "not a ghost file"; return null; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != Version) { problem = $"version {version}, not {Version}"; return null; }
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(data[6..]);
        int head = 8 + nameLength + 12;
        if (data.Length < head + 4) { problem = "cut short"; return null; }
        string name = Encoding.ASCII.GetString(data.Slice(8, nameLength));
        int at = 8 + nameLength;
        float step = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
        int lapMs = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 4)..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 8)..]);
        if (count < 2 || count > MaxPoses) { problem = $"holds {count} poses"; return null; }
        long expected = head + (long)count * PoseBytes + 4;
        if (data.Length != expected) { problem = data.Length < expected ? "cut short" : "longer than its poses"; return null; }
        uint sum = BinaryPrimitives.ReadUInt32LittleEndian(data[(int)(expected - 4)..]);
        if (sum != Crc32(data[..(int)(expected - 4)])) { problem = "damaged (checksum)"; return null; }
        if (name != track) { problem = $"of track '{name}'"; return null; }
        if (!(step > 0f && step <= 1f) || lapMs <= 0) { problem = "holds no lap"; return null; }
        var poses = new Ghost_Pose[count];
        at = head;
        for (int i = 0; i < count; i++, at += PoseBytes)
        {
            var p = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(data[at..]), BinaryPrimitives.ReadSingleLittleEndian(data[(at + 4)..]),
                BinaryPrimitives.ReadSingleLittleEndian(data[(at + 8)..]));
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) { problem = "holds a position that is no number"; return null; }
            var q = new Quaternion(Unpack(BinaryPrimitives.ReadInt16LittleEndian(data[(at + 12)..])), Unpack(BinaryPrimitives.ReadInt16LittleEndian(data[(at + 14)..])),
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(data[(at + 16)..])), Unpack(BinaryPrimitives.ReadInt16LittleEndian(data[(at + 18)..])));
            poses[i] = new Ghost_Pose(p, q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity);
        }
        return new Ghost_Lap(name, step, lapMs / 1000f, poses);
    }

    /// <summary>
    /// The ghost of <paramref name="track"/> kept in <paramref name="directory"/>: null when there is none, and null
    /// with one line in the log when the file is unusable.
    /// </summary>
    public static Ghost_Lap? Load(string directory, string track, Log log)
    {
        string? file = File_Name(track);
        if (file == null) return null;
        var data = DataFiles.TryRead(directory, file, 64 + 8 + 12 + MaxPoses * PoseBytes + 4, log);
        if (data == null) return null;
        var lap = Decode(data, track, out string? problem);
        if (lap == null) log.Warning($"Ghost file '{Path.Combine(directory, file)}' ignored: {problem}");
        return lap;
    }

    /// <summary>Keeps this lap as its track's ghost; false (and a log line) when it could not be written.</summary>
    public bool Save(string directory, Log log)
    {
        string? file = File_Name(Track);
        if (file == null || Track.Length > 64 || !Ascii.IsValid(Track)) { log.Warning($"No ghost file for track '{Track}'"); return false; }
        return DataFiles.TryWrite(directory, file, Encode(), log);
    }

    static short Pack(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), -32767, 32767);

    static float Unpack(short v) => v / 32767f;

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
