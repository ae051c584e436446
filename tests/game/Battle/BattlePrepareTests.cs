using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Battle;

public class BattlePrepareTests
{
    // A fault here would pass unseen in the game (nobody waits for the work) and leave the rest of it to the switch.
    [Fact]
    public async Task The_loading_screen_makes_the_battles_sounds_and_compiles_the_whole_game_without_a_fault() =>
        await PlayScene.Prepare(new Engine());
}
