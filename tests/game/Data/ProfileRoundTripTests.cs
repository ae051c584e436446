/*
 * Plays a profile into a file-backed store, quits, clears the process state and enters the menu
 * again over the same folder. The profile lives in statics of DataParam and DataController, so
 * Snapshot turns those statics into one text that can be compared before and after.
 * ResetProcessState has to stand between the two visits, or the second snapshot could match values
 * that were never read back from disk.
 */
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Data;

[Collection(GameStatics.Name)]
public sealed class ProfileRoundTripTests : StaticsTest
{
    /// <summary>
    /// A new store and backend are built on every call, so after a reset the second visit can get
    /// the played values only from the folder.
    /// </summary>
    private HeadlessRunner EnterMenu() => MenuScene.Enter(new SettingsStore(new FileSettingsBackend(Folder)));

    private static string Snapshot() => string.Join("\n",
        DataParam.coin, DataParam.diamond, DataParam.currentday, DataParam.totalstar, DataParam.certain,
        DataParam.totalmission, DataParam.countslotskill, DataParam.currentavatar,
        DataController.energymax.level, DataController.energyrecharge.level, DataController.tower.level,
        DataController.bowpower.level, DataController.bowrange.level, DataController.bowspeed.level,
        string.Join(",", DataController.charselected.typeChar), string.Join(",", DataController.charselected.indexSlot),
        ProfileJson.Write(DataController.missioninfos), ProfileJson.Write(DataController.sheldons),
        ProfileJson.Write(DataController.skills), ProfileJson.Write(DataController.archis),
        ProfileJson.Write(DataController.dailygifts));

    [Fact]
    public void A_played_profile_survives_quitting_and_a_new_process_over_the_same_folder()
    {
        var run = EnterMenu();
        DataParam.coin = 2750;
        DataParam.diamond = 35;
        DataParam.currentday = 5;
        DataParam.totalstar = 7;
        DataParam.totalmission = 4;
        DataParam.countslotskill = 6;
        DataParam.currentavatar = 3;
        DataController.energymax.level = 4;
        DataController.bowpower.level = 9;
        DataController.sheldons[3].unlock = 1;
        DataController.missioninfos[0].star = 3;
        DataController.missioninfos[1].unlock = 1;
        DataController.skills[2].unlock = 1;
        DataController.charselected.typeChar[2] = 3;
        DataController.charselected.indexSlot[2] = 1;
        for (int day = 0; day < 4; day++) DataController.dailygifts[day].done = 1;
        DataController.archis[0].numbercurrent = 1;
        DataController.archis[0].done = 1;
        DataController.archis[4].numbercurrent = 37;
        // Taken before the quit, so it holds what was in memory and not what the save made of it.
        var before = Snapshot();
        run.Engine.NotifyQuit();

        ResetProcessState();
        EnterMenu();

        Assert.Equal(before, Snapshot());
        Assert.Empty(Warnings);
    }
}
