using System.Globalization;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>
/// Seeded battles: each battle reseeds the game's random source with its own seed, so the same seed and the same
/// presses give the same waves and the same battle, frame for frame. The result panels show the seed and can replay it.
/// </summary>
public sealed partial class GameController
{
    /// <summary>This battle's seed.</summary>
    public uint seed;

    /// <summary>"Seed …" lines of the win and lose panels.</summary>
    public readonly List<UiText> seedTexts = [];

    /// <summary>A seed asked for by a replay, or a new one drawn from the running random source.</summary>
    private void SeedBattle()
    {
        seed = DataParam.replayseed ?? Engine.Random.NextUInt();
        DataParam.replayseed = null;
        Engine.Random.Reseed(seed);
    }

    private void ShowSeed()
    {
        foreach (var text in seedTexts) text.Text = "Seed " + seed.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The result panels' "same seed" button: the battle starts again with this seed.</summary>
    public void ButtonReplaySeed()
    {
        DataParam.replayseed = seed;
        ButtonRestart();
    }
}
