using System.Globalization;
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Scripted actions for end-to-end runs and screenshots: after a given frame, click a UI button by name
/// ("120:Pause"), press a key for one frame ("130:key:W") or hold it over a range of frames ("130-300:key:D"), or
/// drag the pointer in window pixels from one point to another over a range of frames ("150-180:drag:900,300:500,300";
/// pressed at the first frame, released the frame after the last). Entries run in frame order.
/// </summary>
internal sealed class InputScript
{
    private const string Forms = "FRAME:BUTTON, FRAME[-LAST]:key:KEY or FIRST-LAST:drag:X,Y:X,Y";

    private readonly List<(int Frame, string Button, Key Key)> steps = [];
    private readonly List<(int First, int Last, Key Key)> holds = [];
    private readonly List<(int First, int Last, Vector2 From, Vector2 To)> drags = [];
    private int next;

    /// <summary>Adds one entry; a bad entry is a FormatException naming it.</summary>
    public void Add(string entry)
    {
        var parts = entry.Split(':');
        if (parts.Length < 2 || !TryFrames(parts[0], out int first, out int last))
            throw new FormatException($"'{entry}' is not {Forms}");
        if (parts.Length == 3 && parts[1] == "key")
        {
            if (!Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) || key == Key.None)
                throw new FormatException($"'{entry}': unknown key '{parts[2]}'");
            if (last == first) steps.Add((first, "", key));
            else holds.Add((first, last, key));
        }
        else if (parts.Length == 4 && parts[1] == "drag" && last > first)
        {
            if (!TryPoint(parts[2], out var from) || !TryPoint(parts[3], out var to))
                throw new FormatException($"'{entry}': a drag needs two window points X,Y");
            drags.Add((first, last, from, to));
        }
        else if (parts.Length == 2 && parts[1].Length > 0 && last == first)
        {
            steps.Add((first, parts[1], Key.None));
        }
        else
        {
            throw new FormatException($"'{entry}' is not {Forms}");
        }
        steps.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
    }

    private static bool TryFrames(string text, out int first, out int last)
    {
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
        {
            bool one = TryFrame(text, out first);
            last = first;
            return one;
        }
        last = 0;
        return TryFrame(text[..dash], out first) && TryFrame(text[(dash + 1)..], out last) && last >= first;
    }

    private static bool TryFrame(string text, out int frame) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out frame) && frame >= 1;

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
        return null;
    }

    /// <summary>Applies the actions due at this frame, after the window's input was sampled (which lets a scripted key go again).</summary>
    public void Apply(Engine engine, int frame)
    {
        foreach (var (first, last, key) in holds)
            if (frame >= first && frame <= last) engine.Input.SetKey(key, true);
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var (_, button, key) = steps[next++];
            if (key != Key.None)
            {
                engine.Input.SetKey(key, true);
            }
            else if (engine.Ui.Find<UiButton>(button) is { } b && b.Owner.ActiveInHierarchy)
            {
                b.Click();
            }
            else
            {
                Log.Warning($"script: no active button '{button}' at frame {frame}");
            }
        }
    }
}
