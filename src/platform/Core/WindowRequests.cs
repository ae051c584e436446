namespace ShellSiege.Platform;

/// <summary>
/// What the game asks of its window: the whole screen or a window, and to close. The host reads it every frame and
/// carries it out; without a window only the quit request counts.
/// </summary>
public sealed class WindowRequests
{
    /// <summary>The whole screen is wanted (a borderless window over it) instead of a window.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The player asked to leave the game; the host ends the frame loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
