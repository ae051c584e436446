using ShellSiege.Scenes;
using ShellSiege.Soak;

namespace ShellSiege.Tests.Battle;

/// <summary>
/// The soak benchmark's scripted battle in a few game minutes: every kind sent, the bow and the skills used, a pause
/// every 30 s, then replays from the win panel. No error in the log and no routine held for an inactive object.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SoakTests : StaticsTest
{
    [Fact]
    public void A_few_minutes_of_scripted_battle_and_replays_stay_healthy()
    {
        var soak = SoakRun.Start(seed: 3, pauseEvery: 30f);
        try
        {
            for (int minute = 1; minute <= 3; minute++)
            {
                soak.Play(60);
                Assert.Equal((0, 0), (soak.Errors, soak.Engine.Routines.RunningForInactive));
            }
            Assert.True(soak.Deployed >= PlayScene.ArmyKinds, $"only {soak.Deployed} units sent");
            for (int replay = 0; replay < 2; replay++)
            {
                soak.Restart();
                soak.Play(20);
                Assert.Equal((0, 0), (soak.Errors, soak.Engine.Routines.RunningForInactive));
            }
            Assert.Equal(3, soak.Battles);
        }
        finally
        {
            soak.Stop();
        }
    }
}
