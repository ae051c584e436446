using ShellSiege.Platform;

namespace ShellSiege.Data;

/// <summary>
/// Saves the profile whenever the game is paused, loses focus or quits. The first one created lives for
/// the whole process (its object survives scene changes, so put it on a root object); later copies remove
/// themselves at once.
/// </summary>
public sealed class SaveAllData : Behaviour
{
    /// <summary>The one live instance.</summary>
    public static SaveAllData? sa;

    protected override void Awake()
    {
        if (sa != null && sa != this)
        {
            Engine.Destroy(Owner);
            return;
        }
        sa = this;
        Owner.SurvivesSceneChange = true;
    }

    protected override void OnDestroy()
    {
        if (sa == this) sa = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    // Through the last published controller: in a battle the menu's object is gone, its state is not.
    private void Save() => DataController.dc?.SaveData(Engine.Settings);

    internal static void Reset() => sa = null;
}
