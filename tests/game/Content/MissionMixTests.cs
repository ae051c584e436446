using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Tests.Content;

/// <summary>
/// The late campaign keeps every enemy kind it has brought in: a newer kind joins the lists beside the older ones
/// instead of pushing one out for good.
/// </summary>
public sealed class MissionMixTests
{
    private const int LateFrom = 41, LateTo = 60;

    private static readonly List<MissionInfo> Missions = Load();

    private static List<MissionInfo> Load()
    {
        var missions = new List<MissionInfo>();
        GameTables.Load(new ResourceStore(ResourceStore.DefaultRoot), GameTables.MissionTable, missions);
        return missions;
    }

    [Theory]
    [InlineData(RabbitController.Sword)]
    [InlineData(RabbitController.Stone)]
    [InlineData(RabbitController.Spear)]
    [InlineData(RabbitController.Archer)]
    [InlineData(RabbitController.Fighter)]
    [InlineData(RabbitController.Ninja)]
    [InlineData(RabbitController.Gun)]
    [InlineData(RabbitController.Poison)]
    [InlineData(RabbitController.Knight)]
    [InlineData(RabbitController.Flyer)]
    public void Every_kind_comes_in_at_least_a_third_of_the_late_missions(int kind)
    {
        var late = Missions.Where(m => m.index is >= LateFrom and <= LateTo).ToList();
        Assert.Equal(LateTo - LateFrom + 1, late.Count);
        // The waves play lists of 3 to 6 kinds; a longer list would make room for every kind but send nothing.
        Assert.All(late, m => Assert.InRange(m.nameUnit.Count, 3, 6));
        var with = late.Where(m => m.nameUnit.Contains(kind)).Select(m => m.index).ToList();
        Assert.True(3 * with.Count >= late.Count, $"kind {kind} comes in {with.Count} of missions {LateFrom}-{LateTo}: {string.Join(", ", with)}");
    }
}
