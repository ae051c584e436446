using ShellSiege.SaveKill;

namespace ShellSiege.Tests.Data;

/// <summary>
/// Children that save through the real store and file backend are SIGKILLed at random moments; what they
/// leave must load whole. Bounded in time here; `bench -- savekill` makes a larger run.
/// </summary>
public sealed class KillTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shell-siege-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_profile_saved_in_a_tight_loop_is_whole_after_every_kill()
    {
        var result = KillRun.Loop(folder, kills: 1000, budget: TimeSpan.FromSeconds(25), workers: 8, seed: 19);

        Assert.Empty(result.Faults);
        // The time bound may cut the run short on a slow machine, never to nothing.
        Assert.True(result.Checks >= 100, $"only {result.Checks} kills in {result.Took}");
    }

    [Fact]
    public void A_won_reward_is_on_disk_once_the_save_delay_has_passed()
    {
        var result = KillRun.Battle(folder, kills: 16, budget: TimeSpan.FromSeconds(25), workers: 4, seed: 19);

        Assert.Empty(result.Faults);
        Assert.True(result.Checks >= 4, $"only {result.Checks} kills in {result.Took}");
    }

    [Fact]
    public void Every_menu_action_reaches_the_disk_whole_or_not_at_all()
    {
        var result = KillRun.Menu(folder, kills: 32, budget: TimeSpan.FromSeconds(40), workers: 4, seed: 19);

        Assert.Empty(result.Faults);
        Assert.True(result.Checks >= 8, $"only {result.Checks} kills in {result.Took}");
    }
}
