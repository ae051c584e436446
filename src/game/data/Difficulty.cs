namespace ShellSiege.Data;

/// <summary>The three difficulties a mission is played at, 1 … 3, by the names the player sees.</summary>
public static class Difficulty
{
    public static readonly string[] Names = ["Easy", "Normal", "Hard"];

    /// <summary>The name of difficulty 1 … 3 (a value outside is clamped).</summary>
    public static string Name(int difficulty) => Names[Math.Clamp(difficulty, 1, Names.Length) - 1];
}
