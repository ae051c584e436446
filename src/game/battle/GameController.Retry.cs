using System.Numerics;
using ShellSiege.Battle.Journal;
using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>
/// "Retry from here": the pause and lose panels take the battle back 30 s of play, or to an earlier 30 s mark, by
/// playing its journal again to that moment; the player goes on from there.
/// </summary>
public sealed partial class GameController
{
    public const int RetryStep = 30;

    /// <summary>Marks offered on a panel: 30 s back, then each earlier 30 s.</summary>
    public const int RetryMarks = 5;

    /// <summary>Each panel's retry buttons; index k goes back (k + 1) × 30 s.</summary>
    public readonly List<UiButton?[]> retryButtons = [];

    /// <summary>The pause panel's frame, fitted to the buttons on show each time the pause opens.</summary>
    public UiElement? pauseFrame;

    private int RetryFrame(int marks) =>
        BattleJournal.Live?.FrameAtSecond((int)battleTime - RetryStep * marks) ?? -1;

    /// <summary>Gap between the small buttons of the earlier marks.</summary>
    public const float RetryGap = 12f;

    /// <summary>Only the marks the battle has been played past are offered; the earlier ones stand centred in a row.</summary>
    private void ShowRetries()
    {
        int shown = 1;
        while (shown < RetryMarks && RetryFrame(shown + 1) >= 0) shown++;
        foreach (var row in retryButtons)
        {
            row[0]?.Owner.SetActive(RetryFrame(1) >= 0);
            for (int k = 1; k < row.Length; k++)
            {
                if (row[k] is not { } b) continue;
                b.Owner.SetActive(k < shown);
                float step = b.Element.Size.X + RetryGap;
                b.Element.Position = new Vector2((k - shown / 2f) * step, b.Element.Position.Y);
            }
        }
        if (pauseFrame != null) pauseFrame.Size = new Vector2(pauseFrame.Size.X, Hud.BattleHud.PauseHeight(RetryFrame(1) >= 0, shown > 1));
    }

    public void ButtonRetry(int marks)
    {
        int frame = RetryFrame(marks);
        if (frame < 0) return;
        Click();
        BattleResume.Retry(Engine, frame);
    }
}
