using System.Globalization;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Scripted actions for end-to-end runs and screenshots: after a given frame, click a UI button by name
/// ("120:Pause") or press a key for one frame ("130:key:W"); "FROM-TO/EVERY:…" repeats the action every EVERY
/// frames from FROM up to TO ("120-3600/90:Army1"). Entries run in frame order.
/// </summary>
internal sealed class InputScript
{
    private readonly List<(int Frame, string Button, Key Key)> steps = [];
    private int next;

    /// <summary>Adds "FRAME:BUTTON", "FRAME:key:KEY" or either with FROM-TO/EVERY for FRAME; a bad entry is a FormatException naming it.</summary>
    public void Add(string entry)
    {
        var parts = entry.Split(':');
        if (parts.Length < 2 || !TryFrames(parts[0], out int from, out int to, out int every))
            throw new FormatException($"'{entry}' is not FRAME:BUTTON, FRAME:key:KEY or FROM-TO/EVERY:…");
        string button;
        Key key = Key.None;
        if (parts.Length == 3 && parts[1] == "key")
        {
            if (!Enum.TryParse(parts[2], ignoreCase: true, out key) || key == Key.None)
                throw new FormatException($"'{entry}': unknown key '{parts[2]}'");
            button = "";
        }
        else if (parts.Length == 2 && parts[1].Length > 0)
        {
            button = parts[1];
        }
        else
        {
            throw new FormatException($"'{entry}' is not FRAME:BUTTON or FRAME:key:KEY");
        }
        for (int frame = from; frame <= to; frame += every) steps.Add((frame, button, key));
        steps.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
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

    private static bool Whole(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>Applies the actions due at this frame, after the window's input was sampled (which lets a scripted key go again).</summary>
    public void Apply(Engine engine, int frame)
    {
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
