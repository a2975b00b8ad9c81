using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace QiaoKuai.Game.Runs;

/// <summary>One fixed step of a recorded run: where the player stood, how the figure moved, and what the player asked for.</summary>
/// <param name="Position">The player's feet in world space at the start of the step.</param>
/// <param name="Rotation">The player's world rotation then.</param>
/// <param name="Forward">The motor's forward amount, for the walk.</param>
/// <param name="Turn">The motor's turn amount.</param>
/// <param name="Rise">The vertical speed, for the jump pose.</param>
/// <param name="OnGround">Standing on something.</param>
/// <param name="Crouching">The capsule crouched.</param>
/// <param name="Move">The camera-relative move handed to the motor this step (world x and z).</param>
/// <param name="Jump">A jump was handed to the motor this step.</param>
/// <param name="Crouch">Crouch was held this step.</param>
/// <param name="Use">The use key was pressed just before this step.</param>
public readonly record struct LuXiangZhen(
    Vector3 Position, Quaternion Rotation, float Forward, float Turn, float Rise, bool OnGround, bool Crouching,
    Vector2 Move, bool Jump, bool Crouch, bool Use);

/// 录像 — a recorded run: a pose and the player's command every fixed step from the end of the countdown, the
/// frame times the run was played at, the clock at each checkpoint passed, and the finish.
// Stored compact: a small header, then the body deflated, then a checksum of the body, so a truncated or
// damaged file never reads as a shorter run.
public sealed class RunRecording
{
    /// <summary>What every recording file starts with.</summary>
    public static ReadOnlySpan<byte> Magic => "QKLX"u8;

    public const ushort Version = 1;

    /// <summary>Which level: "V3" for a shipped one, "user:自制关卡 1.txt" for a user level.</summary>
    public string LevelKey { get; init; } = "";

    /// <summary>The character and the outfit the run was played in.</summary>
    public int Character { get; init; }

    public int Outfit { get; init; }

    /// <summary>Seconds of game time per step.</summary>
    public float StepSeconds { get; init; } = Engine.Time.DefaultFixedDeltaTime;

    /// <summary>The run clock at the goal; infinity while the run is not finished.</summary>
    public float Seconds { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// The steps played up to the touch of the goal, or −1; the frame after them is the pose the run ended in.
    /// </summary>
    public int FinishStep { get; set; } = -1;

    public List<LuXiangZhen> Frames { get; } = [];

    /// <summary>The run clock at each checkpoint passed (a switch pulled, a teleport), in order.</summary>
    public List<float> Checkpoints { get; } = [];

    /// <summary>The real time of each frame the run was played at, in order.</summary>
    public List<float> FrameTimes { get; } = [];

    public bool Finished => FinishStep >= 0 && float.IsFinite(Seconds);

    /// <summary>The recorded pose at run time t (seconds of the run clock), between the two steps around it.</summary>
    public LuXiangZhen PoseAt(float seconds)
    {
        if (Frames.Count == 0)
        {
            return default;
        }

        // A time on a step (k × the step) gives that step's pose, whatever the rounding of the division.
        var at = Math.Max(0f, seconds) / StepSeconds;
        var k = (int)MathF.Floor(at + 1e-3f);
        if (k >= Frames.Count - 1)
        {
            return Frames[^1];
        }

        var a = Frames[k];
        var b = Frames[k + 1];
        var f = Math.Clamp(at - k, 0f, 1f);
        if (f < 1e-3f)
        {
            return a;
        }

        return a with
        {
            Position = Vector3.Lerp(a.Position, b.Position, f),
            Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, f),
            Forward = a.Forward + ((b.Forward - a.Forward) * f),
            Turn = a.Turn + ((b.Turn - a.Turn) * f),
            Rise = a.Rise + ((b.Rise - a.Rise) * f),
        };
    }

    public byte[] ToBytes()
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(LevelKey);
            w.Write(Character);
            w.Write(Outfit);
            w.Write(StepSeconds);
            w.Write(Seconds);
            w.Write(FinishStep);
            w.Write(Checkpoints.Count);
            foreach (var c in Checkpoints)
            {
                w.Write(c);
            }

            w.Write(Frames.Count);
            foreach (var f in Frames)
            {
                Write(w, f);
            }

            w.Write(FrameTimes.Count);
            foreach (var t in FrameTimes)
            {
                w.Write(t);
            }
        }

        var plain = body.ToArray();
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(plain);
        }

        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(plain.Length);
            w.Write((int)packed.Length);
            w.Write(packed.GetBuffer(), 0, (int)packed.Length);
            w.Write(Crc32.Of(plain));
        }

        return file.ToArray();
    }

    /// <summary>Reads a recording file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole recording of this version.</exception>
    public static RunRecording FromBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            if (!r.ReadBytes(4).AsSpan().SequenceEqual(Magic))
            {
                throw new InvalidDataException("not a recording");
            }

            if (r.ReadUInt16() is var version && version != Version)
            {
                throw new InvalidDataException($"recording version {version}");
            }

            var plainLength = r.ReadInt32();
            var packedLength = r.ReadInt32();
            if (plainLength is < 0 or > 64 * 1024 * 1024 || packedLength < 0 || packedLength > bytes.Length)
            {
                throw new InvalidDataException("recording lengths out of range");
            }

            var packed = r.ReadBytes(packedLength);
            if (packed.Length != packedLength)
            {
                throw new InvalidDataException("recording cut short");
            }

            var sum = r.ReadUInt32();
            var plain = new byte[plainLength];
            using (var inflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress))
            {
                inflate.ReadExactly(plain);
            }

            if (Crc32.Of(plain) != sum)
            {
                throw new InvalidDataException("recording checksum does not match");
            }

            return ReadBody(plain);
        }
        catch (EndOfStreamException ex)
        {
            throw new InvalidDataException("recording cut short", ex);
        }
    }

    private static RunRecording ReadBody(byte[] plain)
    {
        using var r = new BinaryReader(new MemoryStream(plain), Encoding.UTF8);
        var run = new RunRecording
        {
            LevelKey = r.ReadString(),
            Character = r.ReadInt32(),
            Outfit = r.ReadInt32(),
            StepSeconds = r.ReadSingle(),
            Seconds = r.ReadSingle(),
            FinishStep = r.ReadInt32(),
        };
        if (!(run.StepSeconds > 0f) || !float.IsFinite(run.StepSeconds))
        {
            throw new InvalidDataException("recording step is not a positive time");
        }

        var checkpoints = Count(r, plain.Length, 4);
        for (var k = 0; k < checkpoints; k++)
        {
            run.Checkpoints.Add(r.ReadSingle());
        }

        var frames = Count(r, plain.Length, FrameBytes);
        for (var k = 0; k < frames; k++)
        {
            run.Frames.Add(Read(r));
        }

        var times = Count(r, plain.Length, 4);
        for (var k = 0; k < times; k++)
        {
            run.FrameTimes.Add(r.ReadSingle());
        }

        if (run.FinishStep >= run.Frames.Count || run.Frames.Any(f => !float.IsFinite(f.Position.X + f.Position.Y + f.Position.Z)))
        {
            throw new InvalidDataException("recording frames do not hold together");
        }

        return run;
    }

    private const int FrameBytes = (12 * 4) + 1;

    private static int Count(BinaryReader r, int length, int each)
    {
        var n = r.ReadInt32();
        if (n < 0 || (long)n * each > length)
        {
            throw new InvalidDataException("recording count out of range");
        }

        return n;
    }

    private static void Write(BinaryWriter w, LuXiangZhen f)
    {
        w.Write(f.Position.X);
        w.Write(f.Position.Y);
        w.Write(f.Position.Z);
        w.Write(f.Rotation.X);
        w.Write(f.Rotation.Y);
        w.Write(f.Rotation.Z);
        w.Write(f.Rotation.W);
        w.Write(f.Forward);
        w.Write(f.Turn);
        w.Write(f.Rise);
        w.Write(f.Move.X);
        w.Write(f.Move.Y);
        var flags = (f.OnGround ? 1 : 0) | (f.Crouching ? 2 : 0) | (f.Jump ? 4 : 0) | (f.Crouch ? 8 : 0) | (f.Use ? 16 : 0);
        w.Write((byte)flags);
    }

    private static LuXiangZhen Read(BinaryReader r)
    {
        var position = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var rotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var forward = r.ReadSingle();
        var turn = r.ReadSingle();
        var rise = r.ReadSingle();
        var move = new Vector2(r.ReadSingle(), r.ReadSingle());
        var flags = r.ReadByte();
        return new LuXiangZhen(position, rotation, forward, turn, rise, (flags & 1) != 0, (flags & 2) != 0, move, (flags & 4) != 0, (flags & 8) != 0, (flags & 16) != 0);
    }

    /// <summary>The common CRC-32 (the one zip files use).</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = Build();

        public static uint Of(ReadOnlySpan<byte> bytes)
        {
            var crc = 0xFFFFFFFFu;
            foreach (var b in bytes)
            {
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            return ~crc;
        }

        private static uint[] Build()
        {
            var table = new uint[256];
            for (var n = 0u; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                table[n] = c;
            }

            return table;
        }
    }
}
