/*
 * Tests how a scene object's world placement is derived from its own local values and its current
 * parent. A single scenario moves one child between two parents, to no parent and through
 * destruction, checking the result after each change. Its steps build on each other: the local
 * position set under `b` is what the later checks expect.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Core;

public class TransformTests
{
    private static SceneObject Placed(string name, Vector3 at, float rotation = 0f, float scale = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = new Vector2(scale, scale);
        return o;
    }

    /// <summary>
    /// Compares to four decimals, as the quarter turn leaves small float errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void World_placement_follows_the_parent_the_object_has_now()
    {
        var run = new HeadlessRunner();
        var a = run.Engine.Add(Placed("a", new Vector3(10f, 0f, 1f), rotation: 90f, scale: 2f));
        var b = run.Engine.Add(Placed("b", new Vector3(-5f, 3f, 0f)));
        var child = Placed("child", new Vector3(1f, 0f, 0.5f));
        a.AddChild(child);
        // Turned a quarter and doubled: one along x is two up.
        Near(new Vector3(10f, 2f, 1.5f), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 4);
        Assert.Equal(new Vector2(2f, 2f), child.Transform.Scale);

        child.SetParent(b);
        // The local placement is kept on a change of parent: (1, 0, 0.5) added to `b` at (-5, 3,
        // 0).
        Near(new Vector3(-4f, 3f, 0.5f), child.Transform.Position);
        child.Transform.Position = new Vector3(0f, 0f, 0f);
        // Setting the world position works back to a local one: the origin less (-5, 3, 0).
        Near(new Vector3(5f, -3f, 0f), child.Transform.LocalPosition);

        child.SetParent(null);
        Near(new Vector3(5f, -3f, 0f), child.Transform.Position);
        Assert.Equal(0f, child.Transform.Rotation);

        // A child whose parent is destroyed with it is no longer placed by that parent.
        b.AddChild(child);
        var grandchild = Placed("grandchild", new Vector3(1f, 1f, 0f));
        child.AddChild(grandchild);
        Near(new Vector3(1f, 1f, 0f), grandchild.Transform.Position);
        run.Engine.Destroy(child);
        Near(new Vector3(5f, -3f, 0f), child.Transform.Position);
        // The grandchild still hangs on the destroyed child, so it moves along to (5, -3) plus (1,
        // 1).
        Near(new Vector3(6f, -2f, 0f), grandchild.Transform.Position);
    }
}
