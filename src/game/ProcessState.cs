using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>The game's process-wide state, for hosts that run one game after another in one process (tests, the simulator).</summary>
public static class ProcessState
{
    /// <summary>Back to what a new process starts with: no tables, no profile, no battle, no published controllers.</summary>
    public static void Reset()
    {
        DataController.Reset();
        DataParam.Reset();
        SaveAllData.Reset();
        DateTimeUtils.Reset();
        ObjectPoolerManager.Instance = null;
        AdsControll.Reset();
        SoundController.Reset();
        SoundManager.Reset();
        GameController.gameController = null;
        MenuController.Reset();
        Log.DiagnosticsEnabled = true;
    }
}
