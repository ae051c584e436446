using System.Globalization;
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Journal;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Scripted actions for end-to-end runs and screenshots: after a given frame, click a UI button by name
/// ("120:Pause") or press a key for one frame ("130:key:W"); "FROM-TO/EVERY:…" repeats the action every EVERY
/// frames from FROM up to TO ("120-3600/90:Army1"; "120-300/1:key:D" holds D). "FIRST-LAST:drag:X,Y:X,Y" drags the
/// pointer in window pixels from one point to the other (pressed at FIRST, released the frame after LAST);
/// "FIRST-LAST:hover:X,Y" rests the pointer, unpressed, on a point. "FRAME:pad:BUTTON" presses a controller button for
/// one frame (with FROM-TO/EVERY like a key); "FIRST-LAST:pad:AXIS:VALUE" holds a stick or trigger there over those frames.
/// Entries run in frame order; a button that is not on screen yet (a panel still opening) or not pressable yet (an
/// advert's close button during its countdown) is clicked as soon as it can be, and the entries after it wait for it.
/// </summary>
internal sealed class InputScript
{
    /// <summary>Frames a click waits for its button before it is given up.</summary>
    public const int PatienceFrames = 300;

    // Each entry once, its repeats never spelt out (a range may run to the end of time); the queue holds every
    // entry's next due frame, ties in the order the entries were given.
    private readonly List<(int Every, int Last, string Button, Key Key, PadButton? Pad)> entries = [];
    private readonly PriorityQueue<int, (long Frame, int Entry)> due = new();
    private readonly List<(int First, int Last, Vector2 From, Vector2 To)> drags = [];
    private readonly List<(int First, int Last, Vector2 At)> hovers = [];
    private readonly List<(int First, int Last, PadAxis Axis, float Value)> axes = [];

    /// <summary>Adds "FRAME:BUTTON", "FRAME:key:KEY" or either with FROM-TO/EVERY for FRAME, or a drag; a bad entry is a FormatException naming it.</summary>
    public void Add(string entry)
    {
        var parts = entry.Split(':');
        if (parts.Length == 4 && parts[1] == "drag")
        {
            AddDrag(entry, parts);
            return;
        }
        if (parts.Length == 3 && parts[1] == "hover")
        {
            AddHover(entry, parts);
            return;
        }
        if (parts.Length == 4 && parts[1] == "pad")
        {
            AddAxis(entry, parts);
            return;
        }
        if (parts.Length < 2 || !TryFrames(parts[0], out int from, out int to, out int every))
            throw new FormatException($"'{entry}' is not FRAME:BUTTON, FRAME:key:KEY, FRAME:pad:BUTTON or FROM-TO/EVERY:…");
        string button = "";
        Key key = Key.None;
        PadButton? pad = null;
        if (parts.Length == 3 && parts[1] == "pad")
        {
            if (!Enum.TryParse(parts[2], ignoreCase: true, out PadButton b) || !Enum.IsDefined(b) || b == PadButton.None)
                throw new FormatException($"'{entry}': unknown controller button '{parts[2]}' (A, B, X, Y, LB, RB, Back, Start, Up, Down, Left, Right, LeftStick, RightStick)");
            pad = b;
        }
        else if (parts.Length == 3 && parts[1] == "key")
        {
            if (!Enum.TryParse(parts[2], ignoreCase: true, out key) || key == Key.None)
                throw new FormatException($"'{entry}': unknown key '{parts[2]}'");
        }
        else if (parts.Length == 2 && parts[1].Length > 0)
        {
            button = parts[1];
        }
        else
        {
            throw new FormatException($"'{entry}' is not FRAME:BUTTON, FRAME:key:KEY or FRAME:pad:BUTTON");
        }
        entries.Add((every, to, button, key, pad));
        due.Enqueue(entries.Count - 1, (from, entries.Count - 1));
    }

    /// <summary>"FRAME" (one frame) or "FROM-TO/EVERY" (FROM, FROM + EVERY, … up to TO); frames count from 1.</summary>
    private static bool TryFrames(string text, out int from, out int to, out int every)
    {
        from = 0;
        to = every = 1;
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
        {
            bool one = Whole(text, out from) && from >= 1;
            to = from;
            return one;
        }
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        return slash > dash && Whole(text[..dash], out from) && Whole(text[(dash + 1)..slash], out to) && Whole(text[(slash + 1)..], out every)
            && from >= 1 && to >= from && every >= 1;
    }

    /// <summary>"FIRST-LAST" with FIRST at least 1.</summary>
    private static bool TryRange(string text, out int first, out int last)
    {
        first = last = 0;
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        return dash >= 0 && Whole(text[..dash], out first) && Whole(text[(dash + 1)..], out last) && first >= 1;
    }

    private static bool Whole(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private void AddDrag(string entry, string[] parts)
    {
        if (!TryRange(parts[0], out int first, out int last) || last <= first)
            throw new FormatException($"'{entry}': a drag needs FIRST-LAST frames with LAST after FIRST");
        if (!TryPoint(parts[2], out var from) || !TryPoint(parts[3], out var to))
            throw new FormatException($"'{entry}': a drag needs two window points X,Y");
        drags.Add((first, last, from, to));
    }

    /// <summary>"FIRST-LAST:hover:X,Y": the pointer rests, unpressed, on a window point over those frames.</summary>
    private void AddHover(string entry, string[] parts)
    {
        if (!TryRange(parts[0], out int first, out int last) || last < first)
            throw new FormatException($"'{entry}': a hover needs FIRST-LAST frames");
        if (!TryPoint(parts[2], out var at)) throw new FormatException($"'{entry}': a hover needs a window point X,Y");
        hovers.Add((first, last, at));
    }

    /// <summary>"FIRST-LAST:pad:AXIS:VALUE": a stick (−1 to 1) or trigger (0 to 1) held at a value over those frames.</summary>
    private void AddAxis(string entry, string[] parts)
    {
        if (!TryRange(parts[0], out int first, out int last) || last < first)
            throw new FormatException($"'{entry}': a controller axis needs FIRST-LAST frames");
        if (!Enum.TryParse(parts[2], ignoreCase: true, out PadAxis axis) || !Enum.IsDefined(axis))
            throw new FormatException($"'{entry}': unknown controller axis '{parts[2]}' (LeftX, LeftY, RightX, RightY, LT, RT)");
        float lo = axis >= PadAxis.LT ? 0f : -1f;
        if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value >= lo && value <= 1f))
            throw new FormatException($"'{entry}': {axis} takes a value from {lo} to 1");
        axes.Add((first, last, axis, value));
    }

    private static bool TryPoint(string text, out Vector2 point)
    {
        point = default;
        var xy = text.Split(',');
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
            return false;
        point = new Vector2(x, y);
        return true;
    }

    /// <summary>
    /// The pointer a drag holds at this frame (down at a point between its ends, or up at its end the frame after),
    /// or null when no drag runs and the real mouse counts.
    /// </summary>
    public (Vector2 At, bool Down)? Pointer(int frame)
    {
        foreach (var (first, last, from, to) in drags)
        {
            if (frame >= first && frame <= last) return (Vector2.Lerp(from, to, (frame - first) / (float)(last - first)), true);
            if (frame == last + 1) return (to, false);
        }
        foreach (var (first, last, at) in hovers)
            if (frame >= first && frame <= last) return (at, false);
        return null;
    }

    /// <summary>Applies the actions due at this frame, after the window's input was sampled (which lets a scripted key go again).</summary>
    public void Apply(Engine engine, int frame)
    {
        foreach (var (first, last, axis, value) in axes)
            if (frame >= first && frame <= last) engine.Input.SetAxis(axis, value);
        while (due.TryPeek(out int entry, out var at) && at.Frame <= frame)
        {
            var (every, last, button, key, pad) = entries[entry];
            if (pad is { } p)
            {
                engine.Input.SetPad(p, true);
            }
            else if (key != Key.None)
            {
                engine.Input.SetKey(key, true);
            }
            else if (engine.Ui.Find<UiButton>(button) is { } b && b.Owner.ActiveInHierarchy && b.Interactable)
            {
                b.Click();
                BattleJournal.Live?.NoteClick(button);
            }
            else if (frame - at.Frame < PatienceFrames)
            {
                return;
            }
            else
            {
                Log.Warning($"script: no pressable button '{button}' from frame {at.Frame} to {frame}; skipped");
            }
            due.Dequeue();
            if (at.Frame + every <= last) due.Enqueue(entry, (at.Frame + every, entry));
        }
    }
}
