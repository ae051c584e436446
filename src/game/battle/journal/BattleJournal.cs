using System.Buffers.Binary;
using System.Numerics;
using System.Reflection;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Journal;

/// <summary>
/// Keeps what the running battle needs to be played again: its start (version, content, mission, difficulty, seed,
/// the profile it read, both clocks) and every input that reached it, frame by frame, with a hash of the battle's
/// state every <see cref="HashEvery"/> frames. The journal sits beside the profile: its header is written whole
/// when the battle starts, its frames are appended at least once a second of play and on pause, focus loss and
/// quit, so a kill loses at most the last second. Recording writes into kept buffers and allocates nothing.
/// </summary>
public sealed class BattleJournal : Behaviour
{
    public const string FileName = "battle.journal";
    public const int HashEvery = 600;
    public const double FlushEvery = 1.0;

    /// <summary>The profile folder the journal is kept in; none (tests, tools) keeps it in memory only.</summary>
    public static string? Folder;

    /// <summary>The journal of the running battle.</summary>
    public static BattleJournal? Live { get; private set; }

    /// <summary>The battle being built is a replay: it records into memory and touches no file until it goes live.</summary>
    internal static bool Replaying;

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private static readonly PadAxis[] Axes = Enum.GetValues<PadAxis>();

    private readonly bool[] keyDown = new bool[Keys.Length];
    private readonly bool[] padDown = new bool[InputState.PadButtons.Length];
    private readonly float[] axisAt = new float[Axes.Length];
    private byte[] file = new byte[1 << 18];
    private int fileLength;
    private int written;
    private byte[] ops = new byte[1 << 16];
    private int opsLength;
    private int chunkFirst;
    private int emptyRun;
    private bool frameHasOps;
    private bool started;
    private float lastDelta;
    // The last frame time written as a code, or below zero after a raw one (the next is written whole).
    private int lastCode = -1000;
    private Vector2 lastPointer;
    private bool lastHeld;
    private Vector2 lastScreen;
    private double lastFlush;
    private FileStream? stream;
    private bool finished;
    // Where the operations of the frame still open begin.
    private int lastFrameEnd;

    private int[] secondFrames = new int[1024];
    private int secondsMarked;

    /// <summary>Battle frames recorded so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The state hash taken at <see cref="HashFrame"/>.</summary>
    public ulong LastHash { get; private set; }
    public int HashFrame { get; private set; } = -1;

    /// <summary>True once the battle was taken up again from its journal (a resume, or a retry).</summary>
    public bool Resumed { get; internal set; }

    public static string? PathIn(string? folder) => folder == null ? null : System.IO.Path.Combine(folder, FileName);

    protected override void Awake()
    {
        Live = this;
        JournalData.Magic.CopyTo(file);
        fileLength = JournalData.Magic.Length;
        var profile = new SettingsStore(new MemorySettingsBackend());
        DataController.dc?.SaveData(profile);
        var gc = GameController.gameController;
        var clock = Engine.Clock;
        var header = JournalData.Header(GameVersion, ContentHash(Engine.Resources), DataParam.currentmission, DataParam.currentdifficult,
            gc?.seed ?? 0, Engine.DebugTools, clock.Time, clock.RealTime, profile.Values);
        AppendRecord(header);
        lastFlush = clock.RealTime;
        if (!Replaying) GoLive();
    }

    /// <summary>Starts keeping the journal on disk: all of it written whole, the frames to come appended.</summary>
    internal void GoLive()
    {
        Replaying = false;
        CloseFile();
        if (PathIn(Folder) is not { } path || finished) return;
        try
        {
            FileSettingsBackend.WriteWhole(path, file.AsSpan(0, fileLength));
            stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read, bufferSize: 0);
            stream.Seek(0, SeekOrigin.End);
            written = fileLength;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"battle journal: could not write {path} ({e.Message}); this battle cannot be resumed");
            CloseFile();
        }
    }

    /// <summary>The battle is over (won, lost or left) and its rewards are saved: its journal goes.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        CloseFile();
        if (PathIn(Folder) is { } path && !Replaying) BattleResume.Remove(path);
    }

    /// <summary>The whole journal so far, in memory (a retry replays it).</summary>
    public JournalData? Snapshot() => JournalData.Read(ToBytes(), out _);

    /// <summary>The journal's bytes as the file holds them once flushed.</summary>
    public byte[] ToBytes()
    {
        CloseChunk();
        return file.AsSpan(0, fileLength).ToArray();
    }

    protected override void Update()
    {
        var engine = Engine;
        var input = engine.Input;
        Frame++;
        float delta = engine.Clock.UnscaledDeltaTime;
        if (!started || BitConverter.SingleToInt32Bits(delta) != BitConverter.SingleToInt32Bits(lastDelta))
        {
            ushort code = (ushort)MathF.Round(delta * 10000f);
            int jitter = code - lastCode;
            if (code / 10000f != delta)
            {
                Op(JournalOp.DeltaRaw).F32(delta);
                lastCode = -1000;
            }
            else if (lastCode >= 0 && jitter >= JournalOp.JitterFirst - JournalOp.JitterZero && jitter <= JournalOp.JitterLast - JournalOp.JitterZero)
            {
                Op((byte)(JournalOp.JitterZero + jitter));
                lastCode = code;
            }
            else
            {
                Op(JournalOp.DeltaCode).U16(code);
                lastCode = code;
            }
            lastDelta = delta;
        }
        var screen = engine.Ui.ScreenSize;
        if (!started || screen != lastScreen)
        {
            Op(JournalOp.Screen).F32(screen.X).F32(screen.Y);
            lastScreen = screen;
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = input.IsKeyDown(Keys[i]);
            if (down == keyDown[i]) continue;
            keyDown[i] = down;
            Op(down ? JournalOp.KeyDown : JournalOp.KeyUp).U8((byte)Keys[i]);
        }
        for (int i = 0; i < padDown.Length; i++)
        {
            bool down = input.IsPadDown(InputState.PadButtons[i]);
            if (down == padDown[i]) continue;
            padDown[i] = down;
            Op(down ? JournalOp.PadDown : JournalOp.PadUp).U8((byte)InputState.PadButtons[i]);
        }
        for (int i = 0; i < Axes.Length; i++)
        {
            // As the battle reads it (the dead zone applied), so a replay sets what was seen.
            float v = input.Axis(Axes[i]);
            if (BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(axisAt[i])) continue;
            axisAt[i] = v;
            Op(JournalOp.PadAxis).U8((byte)Axes[i]).F32(v);
        }
        if (input.Wheel != 0f) Op(JournalOp.Wheel).F32(input.Wheel);
        var pointer = input.PointerPosition;
        if (!started || pointer != lastPointer)
        {
            int dx = (int)(pointer.X - lastPointer.X), dy = (int)(pointer.Y - lastPointer.Y);
            bool whole = Whole(pointer.X) && Whole(pointer.Y);
            if (started && whole && Whole(lastPointer.X) && Whole(lastPointer.Y) && dx is >= -8 and <= 7 && dy is >= -8 and <= 7)
                Op(JournalOp.PointerStep).U8(JournalOp.Pack(dx, dy));
            else if (started && whole && Whole(lastPointer.X) && Whole(lastPointer.Y) && dx is >= sbyte.MinValue and <= sbyte.MaxValue && dy is >= sbyte.MinValue and <= sbyte.MaxValue)
                Op(JournalOp.PointerNear).U8((byte)(sbyte)dx).U8((byte)(sbyte)dy);
            else if (whole) Op(JournalOp.PointerWhole).I16((short)pointer.X).I16((short)pointer.Y);
            else Op(JournalOp.PointerRaw).F32(pointer.X).F32(pointer.Y);
            lastPointer = pointer;
        }
        if (input.PointerHeld != lastHeld)
        {
            Op(input.PointerHeld ? JournalOp.PointerDown : JournalOp.PointerUp);
            lastHeld = input.PointerHeld;
        }
        started = true;
        MarkSeconds();
        if (Frame % HashEvery == 0)
        {
            LastHash = StateHash(engine);
            HashFrame = Frame;
            Op(JournalOp.StateHash).U64(LastHash);
        }
        if (frameHasOps) U8(JournalOp.EndFrame);
        else emptyRun++;
        frameHasOps = false;
        if (engine.Clock.RealTime - lastFlush >= FlushEvery) Flush();
    }

    // The frame each whole second of play was reached at: a retry goes back to one of them.
    private void MarkSeconds()
    {
        if (GameController.gameController is not { } gc) return;
        while (gc.battleTime >= secondsMarked)
        {
            if (secondsMarked == secondFrames.Length) Array.Resize(ref secondFrames, secondFrames.Length * 2);
            secondFrames[secondsMarked++] = Frame;
        }
    }

    /// <summary>The frame at which the battle had been played that many seconds; −1 when it has not yet.</summary>
    public int FrameAtSecond(int second) => second >= 0 && second < secondsMarked ? secondFrames[second] : -1;

    /// <summary>How often this battle was taken back to an earlier moment.</summary>
    public int Retries { get; internal set; }

    private static bool Whole(float v) => v == MathF.Floor(v) && v >= short.MinValue && v <= short.MaxValue;

    /// <summary>A scripted click on a button by name, before this frame: the replay clicks it at the same moment.</summary>
    public void NoteClick(string name)
    {
        if (name.Length > byte.MaxValue) return;
        Op(JournalOp.Click).U8((byte)name.Length);
        Room(name.Length);
        for (int i = 0; i < name.Length; i++) ops[opsLength++] = (byte)name[i];
    }

    protected override void OnApplicationPause(bool paused)
    {
        Op(paused ? JournalOp.Paused : JournalOp.Unpaused);
        if (paused) Flush();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        Op(focused ? JournalOp.Focused : JournalOp.Unfocused);
        if (!focused) Flush();
    }

    protected override void OnApplicationQuit() => Flush();

    protected override void OnDestroy()
    {
        CloseFile();
        if (Live == this) Live = null;
    }

    /// <summary>Closes the frames so far into a record and appends what the file lacks.</summary>
    public void Flush()
    {
        CloseChunk();
        lastFlush = Engine?.Clock.RealTime ?? lastFlush;
        if (stream == null || written == fileLength) return;
        try
        {
            stream.Write(file, written, fileLength - written);
            stream.Flush(flushToDisk: true);
            written = fileLength;
        }
        catch (IOException e)
        {
            Log.Warning($"battle journal: could not append ({e.Message}); this battle cannot be resumed past here");
            CloseFile();
        }
    }

    private void CloseChunk()
    {
        if (emptyRun > 0) EmitRun();
        int frames = Frame - chunkFirst;
        if (frames == 0 && opsLength == 0) return;
        // Operations noted for the next frame (a pause notice) wait for it.
        int pending = 0;
        if (opsLength > 0 && frameHasOps)
        {
            pending = opsLength - lastFrameEnd;
            opsLength = lastFrameEnd;
        }
        int length = 9 + opsLength;
        RoomInFile(8 + length);
        var span = file.AsSpan(fileLength);
        BinaryPrimitives.WriteUInt32LittleEndian(span, (uint)length);
        span[8] = JournalData.FramesRecord;
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], chunkFirst);
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], frames);
        ops.AsSpan(0, opsLength).CopyTo(span[17..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], JournalData.Check(span.Slice(8, length)));
        fileLength += 8 + length;
        if (pending > 0) ops.AsSpan(lastFrameEnd, pending).CopyTo(ops);
        opsLength = pending;
        lastFrameEnd = 0;
        chunkFirst = Frame;
    }

    private void AppendRecord(byte[] payload)
    {
        RoomInFile(8 + payload.Length);
        var span = file.AsSpan(fileLength);
        BinaryPrimitives.WriteUInt32LittleEndian(span, (uint)payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], JournalData.Check(payload));
        payload.CopyTo(span[8..]);
        fileLength += 8 + payload.Length;
    }

    private void RoomInFile(int n)
    {
        if (fileLength + n > file.Length) Array.Resize(ref file, Math.Max(file.Length * 2, fileLength + n));
    }

    private void Room(int n)
    {
        if (opsLength + n > ops.Length) Array.Resize(ref ops, Math.Max(ops.Length * 2, opsLength + n));
    }

    private void EmitRun()
    {
        int n = emptyRun;
        emptyRun = 0;
        Room(6);
        ops[opsLength++] = JournalOp.EmptyFrames;
        while (n >= 0x80)
        {
            ops[opsLength++] = (byte)(n | 0x80);
            n >>= 7;
        }
        ops[opsLength++] = (byte)n;
    }

    private BattleJournal Op(byte op)
    {
        if (!frameHasOps)
        {
            if (emptyRun > 0) EmitRun();
            lastFrameEnd = opsLength;
            frameHasOps = true;
        }
        return U8(op);
    }

    private BattleJournal U8(byte b)
    {
        Room(1);
        ops[opsLength++] = b;
        return this;
    }

    private BattleJournal U16(ushort v)
    {
        Room(2);
        BinaryPrimitives.WriteUInt16LittleEndian(ops.AsSpan(opsLength), v);
        opsLength += 2;
        return this;
    }

    private BattleJournal I16(short v)
    {
        Room(2);
        BinaryPrimitives.WriteInt16LittleEndian(ops.AsSpan(opsLength), v);
        opsLength += 2;
        return this;
    }

    private BattleJournal F32(float v)
    {
        Room(4);
        BinaryPrimitives.WriteSingleLittleEndian(ops.AsSpan(opsLength), v);
        opsLength += 4;
        return this;
    }

    private void U64(ulong v)
    {
        Room(8);
        BinaryPrimitives.WriteUInt64LittleEndian(ops.AsSpan(opsLength), v);
        opsLength += 8;
    }

    private void CloseFile()
    {
        stream?.Dispose();
        stream = null;
    }

    /// <summary>
    /// A hash of what decides the battle from here (whether it is paused aside): its end flags and purses, both towers, the random source, and every
    /// live unit's place and health.
    /// </summary>
    public static ulong StateHash(Engine engine)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) => h = (h ^ v) * 1099511628211UL;
        void MixF(float v) => Mix((uint)BitConverter.SingleToInt32Bits(v));
        Mix(engine.Random.Fingerprint);
        if (GameController.gameController is { } gc)
        {
            Mix((ulong)gc.win);
            Mix((ulong)gc.lose);
            Mix((ulong)gc.turn);
            Mix((ulong)gc.gold);
            MixF(gc.energyReal);
            MixF(gc.manaReal);
        }
        if (engine.Find("Tower")?.GetComponent<TowerController>() is { } tower) MixF(tower.realHealth);
        if (engine.Find("Rival")?.GetComponent<RivalController>() is { } rival) MixF(rival.realHealth);
        if (ObjectPoolerManager.Instance is { IsDestroyed: false } pools)
        {
            for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
            {
                var list = pools.Pool(i).PooledObjects;
                for (int k = 0; k < list.Count; k++)
                {
                    var o = list[k];
                    if (!o.ActiveInHierarchy) continue;
                    var p = o.Transform.Position;
                    MixF(p.X);
                    MixF(p.Y);
                    if (o.GetComponent<Units.UnitController>() is { } unit) MixF(unit.realHealth);
                }
            }
        }
        return h;
    }

    /// <summary>The game's version, as the journal names it: a journal of another version is not replayed.</summary>
    public static string GameVersion => typeof(BattleJournal).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BattleJournal).Assembly.GetName().Version?.ToString() ?? "";

    private static readonly Dictionary<string, ulong> contentHashes = [];
    private static readonly Lock HashGate = new();

    /// <summary>A hash of every shipped content file, names and bytes; taken once per content folder, on any thread (the battle's loading screen takes it ahead).</summary>
    public static ulong ContentHash(ResourceStore resources)
    {
        // One hash at a time: a battle built while the loading screen's worker hashes waits for that hash, not a second.
        lock (HashGate) return HashContent(resources);
    }

    private static ulong HashContent(ResourceStore resources)
    {
        if (contentHashes.TryGetValue(resources.Root, out ulong known)) return known;
        ulong h = 14695981039346656037UL;
        if (Directory.Exists(resources.Root))
        {
            var files = new List<string>(Directory.EnumerateFiles(resources.Root, "*", SearchOption.AllDirectories));
            files.Sort(StringComparer.Ordinal);
            foreach (var path in files)
            {
                if (!FileKind.IsRegularFile(path)) continue;
                foreach (char c in System.IO.Path.GetRelativePath(resources.Root, path)) h = (h ^ c) * 1099511628211UL;
                foreach (byte b in File.ReadAllBytes(path)) h = (h ^ b) * 1099511628211UL;
            }
        }
        contentHashes[resources.Root] = h;
        return h;
    }
}
