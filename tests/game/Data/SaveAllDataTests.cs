/*
 * Checks when SaveAllData writes the profile and how long it lives. The menu scene creates a
 * controller and a save component, a frame runs their start step, and engine notifications then
 * trigger the save into the memory store. SaveAllData.sa holds the first component across scene
 * changes.
 */
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Data;

[Collection(GameStatics.Name)]
public sealed class SaveAllDataTests : StaticsTest
{
    private readonly SettingsStore store = new(new MemorySettingsBackend());

    [Theory]
    [InlineData("pause", true)]
    [InlineData("resume", false)]
    [InlineData("focus lost", true)]
    [InlineData("focus back", false)]
    [InlineData("quit", true)]
    public void The_profile_is_saved_on_pause_focus_loss_and_quit_only(string notification, bool saves)
    {
        var run = MenuScene.Enter(store, FixtureTables.Write(Folder));
        DataParam.coin = 123;
        switch (notification)
        {
            case "pause": run.Engine.NotifyPause(true); break;
            case "resume": run.Engine.NotifyPause(false); break;
            case "focus lost": run.Engine.NotifyFocus(false); break;
            case "focus back": run.Engine.NotifyFocus(true); break;
            default: run.Engine.NotifyQuit(); break;
        }
        // The -1 can come only from the fallback, so those cases also show that entering the menu
        // writes no coins by itself.
        Assert.Equal(saves ? 123 : -1, store.GetInt(DataParam.COIN, -1));
    }

    [Fact]
    public void The_first_save_component_survives_every_scene_and_later_copies_remove_themselves()
    {
        var run = MenuScene.Enter(store, FixtureTables.Write(Folder));
        var first = SaveAllData.sa;
        Assert.NotNull(first);

        run.Engine.Scenes.LoadNow("Play");
        run.RunFrames(1);
        // The second menu visit creates another save component; two roots would hold one if it did
        // not remove itself.
        run.Engine.Scenes.LoadNow("MainMenu");
        run.RunFrames(1);
        run.Engine.Scenes.LoadNow("Play");
        run.RunFrames(1);

        Assert.Same(first, SaveAllData.sa);
        Assert.Single(run.Engine.Roots, r => r.GetComponent<SaveAllData>() != null);
        Assert.Null(run.Engine.Find("Data"));

        // In the battle the menu's controller is gone, but the save still goes through it.
        DataParam.diamond = 9;
        DataController.missioninfos[1].unlock = 1;
        run.Engine.NotifyPause(true);
        Assert.Equal(9, store.GetInt(DataParam.DIAMOND));
        // Index 2 is the second mission, unlocked above during the battle, so the list was written
        // from the current statics.
        Assert.Contains("\"unlock\":1,\"star\":0,\"index\":2", store.GetString(DataParam.MISSIONINFO), StringComparison.Ordinal);
    }
}
