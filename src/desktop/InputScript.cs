using System.Globalization;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Scripted actions for end-to-end runs and screenshots: after a given frame, click a UI button by name
/// ("120:Pause") or press a key for one frame ("130:key:W"). Entries run in frame order; a button that is not on
/// screen yet (a panel still opening) is clicked as soon as it shows, and the entries after it wait for it.
/// </summary>
internal sealed class InputScript
{
    /// <summary>Frames a click waits for its button before it is given up.</summary>
    public const int PatienceFrames = 300;

    private readonly List<(int Frame, string Button, Key Key)> steps = [];
    private int next;

    /// <summary>Adds "FRAME:BUTTON" or "FRAME:key:KEY"; a bad entry is a FormatException naming it.</summary>
    public void Add(string entry)
    {
        var parts = entry.Split(':');
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw new FormatException($"'{entry}' is not FRAME:BUTTON or FRAME:key:KEY");
        if (parts.Length == 3 && parts[1] == "key")
        {
            if (!Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) || key == Key.None)
                throw new FormatException($"'{entry}': unknown key '{parts[2]}'");
            steps.Add((frame, "", key));
        }
        else if (parts.Length == 2 && parts[1].Length > 0)
        {
            steps.Add((frame, parts[1], Key.None));
        }
        else
        {
            throw new FormatException($"'{entry}' is not FRAME:BUTTON or FRAME:key:KEY");
        }
        steps.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
    }

    /// <summary>Applies the actions due at this frame, after the window's input was sampled (which lets a scripted key go again).</summary>
    public void Apply(Engine engine, int frame)
    {
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var (due, button, key) = steps[next];
            if (key != Key.None)
            {
                engine.Input.SetKey(key, true);
            }
            else if (engine.Ui.Find<UiButton>(button) is { } b && b.Owner.ActiveInHierarchy)
            {
                b.Click();
            }
            else if (frame - due < PatienceFrames)
            {
                return;
            }
            else
            {
                Log.Warning($"script: no active button '{button}' from frame {due} to {frame}; skipped");
            }
            next++;
        }
    }
}
