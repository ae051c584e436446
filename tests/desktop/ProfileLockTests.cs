using System.Diagnostics;
using ShellSiege.Platform;

namespace ShellSiege.Desktop.Tests;

/// <summary>Two real games on one profile folder: the second is refused while the first lives, even after a kill.</summary>
public sealed class ProfileLockTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shell-siege-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private Process StartFirst()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { WindowRun.GameDll, "--headless", "--profile-dir", folder, "--frames", "100000000" }) psi.ArgumentList.Add(a);
        var first = Process.Start(psi)!;
        first.OutputDataReceived += static (_, _) => { };
        first.ErrorDataReceived += static (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        // The lock is taken before the profile is read, so the profile's first write shows it is held.
        var waited = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(folder, FileSettingsBackend.FileName)) && waited.Elapsed.TotalSeconds < 60 && !first.HasExited) Thread.Sleep(20);
        Assert.False(first.HasExited, "the first game ended early");
        return first;
    }

    private (int Code, string Output) Second() => WindowRun.Headless("--profile-dir", folder, "--frames", "30");

    [Fact]
    public void A_second_game_on_a_profile_in_use_is_refused_and_a_killed_first_game_blocks_nothing()
    {
        using (var first = StartFirst())
        {
            var profile = File.ReadAllBytes(Path.Combine(folder, FileSettingsBackend.FileName));
            var (code, output) = Second();
            Assert.Equal(2, code);
            Assert.Equal(ProfileLock.InUse, output.Trim());
            Assert.False(first.HasExited);
            Assert.Equal(profile, File.ReadAllBytes(Path.Combine(folder, FileSettingsBackend.FileName)));

            // SIGKILL: no handler runs, the lock file stays behind, and the system drops the lock.
            first.Kill();
            first.WaitForExit();
        }
        Assert.True(File.Exists(Path.Combine(folder, ProfileLock.FileName)));
        var after = Second();
        Assert.True(after.Code == 0, after.Output);
    }
}
