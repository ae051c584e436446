using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Journal;

/// <summary>
/// A battle journal as read back: what the battle was started with and the stream of its frames. The file is a
/// magic word and records, each its length, a check of its bytes and the bytes; the first record is the header,
/// the others hold a run of frames. A record cut short at the end (a kill while it was written) is dropped with
/// whatever it held; a whole record that fails its check is damage, and the journal is refused.
/// </summary>
public sealed class JournalData
{
    public static ReadOnlySpan<byte> Magic => "SSJ1"u8;
    public const byte HeaderRecord = (byte)'H';
    public const byte FramesRecord = (byte)'F';

    public string Version { get; private set; } = "";
    public ulong ContentHash { get; private set; }
    public int Mission { get; private set; }
    public int Difficulty { get; private set; }
    public uint Seed { get; private set; }
    public bool Debug { get; private set; }
    public double StartTime { get; private set; }
    public double StartRealTime { get; private set; }

    /// <summary>The profile as the battle found it: every stored value, so the replay reads what the battle read.</summary>
    public List<(string Key, SettingsValue Value)> Profile { get; } = [];

    /// <summary>The frames' operations, every frame record's joined in order.</summary>
    public byte[] Ops { get; private set; } = [];

    public int Frames { get; private set; }

    /// <summary>Seconds of real time the recorded frames lasted.</summary>
    public double Seconds { get; private set; }

    /// <summary>Reads a journal's bytes; null with the reason when they are no journal or are damaged.</summary>
    public static JournalData? Read(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        if (!bytes.StartsWith(Magic))
        {
            problem = "is not a battle journal";
            return null;
        }
        var data = new JournalData();
        var ops = new List<byte>();
        int at = Magic.Length;
        bool header = false;
        while (bytes.Length - at >= 8)
        {
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]);
            uint check = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            if (length > bytes.Length - at - 8) break;
            var payload = bytes.Slice(at + 8, (int)length);
            at += 8 + (int)length;
            if (Check(payload) != check || payload.Length == 0)
            {
                problem = "is damaged (a record fails its check)";
                return null;
            }
            if (!header)
            {
                if (payload[0] != HeaderRecord || !data.ReadHeader(payload[1..]))
                {
                    problem = "is damaged (no header)";
                    return null;
                }
                header = true;
                continue;
            }
            if (payload[0] != FramesRecord || payload.Length < 9
                || BinaryPrimitives.ReadInt32LittleEndian(payload[1..]) != data.Frames)
            {
                problem = "is damaged (its frames do not follow on)";
                return null;
            }
            data.Frames += BinaryPrimitives.ReadInt32LittleEndian(payload[5..]);
            foreach (byte b in payload[9..]) ops.Add(b);
        }
        if (!header)
        {
            problem = "is damaged (no header)";
            return null;
        }
        data.Ops = [.. ops];
        if (!data.Measure())
        {
            problem = "is damaged (its frames cannot be read)";
            return null;
        }
        return data;
    }

    // Walks the frames once: their count must agree with the records', and their times add up to the battle's length.
    private bool Measure()
    {
        var cursor = new JournalCursor(Ops);
        double seconds = 0;
        int frames = 0;
        try
        {
            while (cursor.Next()) { seconds += cursor.Delta; frames++; }
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return false;
        }
        Seconds = seconds;
        return frames == Frames && cursor.Clean;
    }

    private bool ReadHeader(ReadOnlySpan<byte> p)
    {
        try
        {
            int at = 0;
            Version = ReadString(p, ref at);
            ContentHash = BinaryPrimitives.ReadUInt64LittleEndian(p[at..]); at += 8;
            Mission = BinaryPrimitives.ReadInt32LittleEndian(p[at..]); at += 4;
            Difficulty = BinaryPrimitives.ReadInt32LittleEndian(p[at..]); at += 4;
            Seed = BinaryPrimitives.ReadUInt32LittleEndian(p[at..]); at += 4;
            Debug = p[at++] != 0;
            StartTime = BinaryPrimitives.ReadDoubleLittleEndian(p[at..]); at += 8;
            StartRealTime = BinaryPrimitives.ReadDoubleLittleEndian(p[at..]); at += 8;
            int count = BinaryPrimitives.ReadInt32LittleEndian(p[at..]); at += 4;
            for (int i = 0; i < count; i++)
            {
                string key = ReadString(p, ref at);
                if (p[at++] == 1) Profile.Add((key, SettingsValue.Of(ReadString(p, ref at))));
                else
                {
                    Profile.Add((key, SettingsValue.Of(BinaryPrimitives.ReadInt32LittleEndian(p[at..]))));
                    at += 4;
                }
            }
            return at == p.Length;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>The header record's payload for a battle starting now.</summary>
    public static byte[] Header(string version, ulong content, int mission, int difficulty, uint seed, bool debug,
        double time, double realTime, IReadOnlyDictionary<string, SettingsValue> profile)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s, Encoding.UTF8);
        w.Write(HeaderRecord);
        WriteString(w, version);
        w.Write(content);
        w.Write(mission);
        w.Write(difficulty);
        w.Write(seed);
        w.Write((byte)(debug ? 1 : 0));
        w.Write(time);
        w.Write(realTime);
        var keys = new List<string>(profile.Keys);
        keys.Sort(StringComparer.Ordinal);
        w.Write(keys.Count);
        foreach (var key in keys)
        {
            WriteString(w, key);
            var v = profile[key];
            w.Write((byte)(v.IsText ? 1 : 0));
            if (v.IsText) WriteString(w, v.Text!);
            else w.Write(v.Number);
        }
        w.Flush();
        return s.ToArray();
    }

    private static void WriteString(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    private static string ReadString(ReadOnlySpan<byte> p, ref int at)
    {
        int n = BinaryPrimitives.ReadInt32LittleEndian(p[at..]);
        at += 4;
        if (n < 0 || n > p.Length - at) throw new ArgumentOutOfRangeException(nameof(p));
        var text = Encoding.UTF8.GetString(p.Slice(at, n));
        at += n;
        return text;
    }

    /// <summary>FNV-1a over the bytes: enough to tell a damaged record from a whole one.</summary>
    public static uint Check(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes) h = (h ^ b) * 16777619;
        return h;
    }
}

/// <summary>The operations a frame's record holds; <see cref="BattleJournal"/> writes them, <see cref="JournalCursor"/> reads them.</summary>
public static class JournalOp
{
    public const byte EndFrame = 0x00, EmptyFrames = 0x01, DeltaCode = 0x02, DeltaRaw = 0x03, PointerWhole = 0x04,
        PointerRaw = 0x05, PointerDown = 0x06, PointerUp = 0x07, KeyDown = 0x08, KeyUp = 0x09, Wheel = 0x0A,
        Screen = 0x0B, Paused = 0x0C, Unpaused = 0x0D, Focused = 0x0E, Unfocused = 0x0F, StateHash = 0x10, Click = 0x11,
        PointerStep = 0x12, PointerNear = 0x13, PadDown = 0x14, PadUp = 0x15, PadAxis = 0x16;

    /// <summary>Ops from here up to <see cref="JitterLast"/> move the frame time by (op − <see cref="JitterZero"/>) tenths of a millisecond.</summary>
    public const byte JitterFirst = 0x40, JitterZero = 0x60, JitterLast = 0x7F;

    /// <summary>A small pointer move in one byte: x and y each −8 … 7 pixels.</summary>
    public static byte Pack(int dx, int dy) => (byte)(((dx + 8) << 4) | (dy + 8));

    public static (int Dx, int Dy) Unpack(byte b) => ((b >> 4) - 8, (b & 15) - 8);
}

/// <summary>Steps through the frames of a journal's operations; each call to <see cref="Next"/> reads one frame.</summary>
public sealed class JournalCursor(byte[] ops)
{
    private int at;
    private int emptyLeft;
    private int code;

    /// <summary>Real seconds of the frame just read.</summary>
    public float Delta { get; private set; }

    /// <summary>Where the frame's operations lie in the stream (none for a frame of a run of empty ones).</summary>
    public int OpsStart { get; private set; }
    public int OpsEnd { get; private set; }

    /// <summary>The state hash stored at the end of this frame, if any.</summary>
    public ulong? Hash { get; private set; }

    /// <summary>True when the stream ended on a frame's end.</summary>
    public bool Clean => emptyLeft == 0 && at == ops.Length;

    public bool Next()
    {
        Hash = null;
        if (emptyLeft > 0)
        {
            emptyLeft--;
            OpsStart = OpsEnd = at;
            return true;
        }
        if (at >= ops.Length) return false;
        OpsStart = at;
        while (true)
        {
            byte op = ops[at++];
            switch (op)
            {
                case JournalOp.EndFrame:
                    OpsEnd = at - 1;
                    return true;
                case JournalOp.EmptyFrames:
                    emptyLeft = ReadVar() - 1;
                    if (emptyLeft < 0) throw new IndexOutOfRangeException();
                    OpsEnd = at;
                    return true;
                case JournalOp.DeltaCode:
                    code = BinaryPrimitives.ReadUInt16LittleEndian(ops.AsSpan(at));
                    Delta = code / 10000f;
                    at += 2;
                    break;
                case >= JournalOp.JitterFirst and <= JournalOp.JitterLast:
                    code += op - JournalOp.JitterZero;
                    Delta = code / 10000f;
                    break;
                case JournalOp.DeltaRaw:
                    Delta = BinaryPrimitives.ReadSingleLittleEndian(ops.AsSpan(at));
                    at += 4;
                    break;
                case JournalOp.StateHash:
                    Hash = BinaryPrimitives.ReadUInt64LittleEndian(ops.AsSpan(at));
                    at += 8;
                    break;
                default:
                    at += OperandBytes(op, at);
                    break;
            }
        }
    }

    private int OperandBytes(byte op, int from) => op switch
    {
        JournalOp.PointerWhole => 4,
        JournalOp.PointerRaw or JournalOp.Screen => 8,
        JournalOp.KeyDown or JournalOp.KeyUp or JournalOp.PointerStep or JournalOp.PadDown or JournalOp.PadUp => 1,
        JournalOp.PadAxis => 5,
        JournalOp.PointerNear => 2,
        >= JournalOp.JitterFirst and <= JournalOp.JitterLast => 0,
        JournalOp.Wheel => 4,
        JournalOp.PointerDown or JournalOp.PointerUp or JournalOp.Paused or JournalOp.Unpaused
            or JournalOp.Focused or JournalOp.Unfocused => 0,
        JournalOp.Click => 1 + ops[from],
        _ => throw new IndexOutOfRangeException(),
    };

    private int ReadVar()
    {
        int value = 0, shift = 0;
        while (true)
        {
            byte b = ops[at++];
            value |= (b & 0x7F) << shift;
            if (b < 0x80) return value;
            shift += 7;
            if (shift > 28) throw new IndexOutOfRangeException();
        }
    }

    /// <summary>
    /// Hands the frame's inputs to the game as the window once did: the notices and scripted clicks that came before
    /// the frame, the keys, wheel, window size and pointer.
    /// </summary>
    public void Apply(Engine engine)
    {
        var input = engine.Input;
        var pointer = input.PointerPosition;
        bool held = input.PointerHeld;
        int i = OpsStart;
        while (i < OpsEnd)
        {
            byte op = ops[i++];
            var span = ops.AsSpan(i);
            switch (op)
            {
                case JournalOp.PointerWhole:
                    pointer = new Vector2(BinaryPrimitives.ReadInt16LittleEndian(span), BinaryPrimitives.ReadInt16LittleEndian(span[2..]));
                    break;
                case JournalOp.PointerRaw:
                    pointer = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(span), BinaryPrimitives.ReadSingleLittleEndian(span[4..]));
                    break;
                case JournalOp.PointerStep:
                    var (dx, dy) = JournalOp.Unpack(span[0]);
                    pointer += new Vector2(dx, dy);
                    break;
                case JournalOp.PointerNear:
                    pointer += new Vector2((sbyte)span[0], (sbyte)span[1]);
                    break;
                case JournalOp.PointerDown: held = true; break;
                case JournalOp.PointerUp: held = false; break;
                case JournalOp.KeyDown: input.SetKey((Key)span[0], true); break;
                case JournalOp.KeyUp: input.SetKey((Key)span[0], false); break;
                case JournalOp.PadDown or JournalOp.PadUp when span[0] < InputState.PadButtons.Length:
                    input.SetPad((PadButton)span[0], op == JournalOp.PadDown);
                    break;
                case JournalOp.PadAxis when span[0] <= (byte)PadAxis.RT:
                    input.SetAxis((PadAxis)span[0], BinaryPrimitives.ReadSingleLittleEndian(span[1..]));
                    break;
                case JournalOp.Wheel: input.Wheel = BinaryPrimitives.ReadSingleLittleEndian(span); break;
                case JournalOp.Screen:
                    engine.Ui.ScreenSize = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(span), BinaryPrimitives.ReadSingleLittleEndian(span[4..]));
                    break;
                case JournalOp.Paused: engine.NotifyPause(true); break;
                case JournalOp.Unpaused: engine.NotifyPause(false); break;
                case JournalOp.Focused: engine.NotifyFocus(true); break;
                case JournalOp.Unfocused: engine.NotifyFocus(false); break;
                case JournalOp.Click:
                    var name = Encoding.ASCII.GetString(span.Slice(1, span[0]));
                    if (engine.Ui.Find<UiButton>(name) is { } button && button.Owner.ActiveInHierarchy && button.Interactable)
                    {
                        button.Click();
                        // The replay keeps its own journal, which must hold the click as the first did.
                        BattleJournal.Live?.NoteClick(name);
                    }
                    break;
            }
            i += op switch
            {
                JournalOp.DeltaCode => 2,
                JournalOp.DeltaRaw => 4,
                JournalOp.StateHash => 8,
                JournalOp.EmptyFrames => VarLength(i),
                _ => OperandBytes(op, i),
            };
        }
        input.SetPointer(pointer, held);
    }

    private int VarLength(int from)
    {
        int n = 1;
        while (ops[from + n - 1] >= 0x80) n++;
        return n;
    }
}
