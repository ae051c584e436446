/*
 * Pins the order in which the engine calls its behaviours, along with application notices and
 * transform arithmetic. The order tests attach a Probe, drive the engine through a HeadlessRunner
 * and compare the whole journal, so a missing, extra or misplaced call fails. Where the wake-up
 * calls must show, the probe is attached before its object wakes, because Probe.On sets the label
 * and journal only after adding the component.
 */
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_awakes_every_object_before_any_start_and_starts_before_first_update()
    {
        var run = new HeadlessRunner();
        var journal = new List<string>();
        run.Engine.Scenes.Register("S", e =>
        {
            var a = e.Add(new SceneObject("a"));
            Probe.On(a, "a", journal);
            Assert.Empty(journal); // nothing wakes while the scene is being built
            var b = new SceneObject("b");
            Probe.On(b, "b", journal);
            a.AddChild(b);
        });
        run.Engine.Scenes.LoadNow("S");
        // Waking goes parent first and finishes one object, Awake then OnEnable, before the next;
        // Start waits for a frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);
        run.RunFrames(3);
        // Three frames run, yet each Update shows once, since Probe journals only its first.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update"], journal);
        Assert.Equal(1, journal.Count(j => j == "a.Start"));
    }

    [Fact]
    public void Parent_activation_reaches_children_and_own_flag_alone_is_not_enough()
    {
        var run = new HeadlessRunner();
        var journal = new List<string>();
        var parent = run.Engine.Add(new SceneObject("p"));
        var child = new SceneObject("c");
        parent.AddChild(child);
        var grandchild = new SceneObject("g");
        child.AddChild(grandchild);
        Probe.On(grandchild, "g", journal);
        // Drops set-up entries, so the lists below hold only what the SetActive calls cause.
        journal.Clear();

        parent.SetActive(false);
        Assert.True(grandchild.ActiveSelf);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.Equal(["g.OnDisable"], journal);

        // The grandchild is already off through the parent, so this adds no second OnDisable;
        // turning the parent back on is then blocked by the child's own flag.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.Equal(["g.OnDisable"], journal);

        child.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.Equal(["g.OnDisable", "g.OnEnable"], journal);
    }

    [Fact]
    public void Object_built_inactive_wakes_on_first_activation_only()
    {
        var run = new HeadlessRunner();
        var journal = new List<string>();
        var obj = new SceneObject("pooled");
        Probe.On(obj, "u", journal);
        // Switched off before it joins the engine, so adding it and running frames wakes nothing.
        obj.SetActive(false);
        run.Engine.Add(obj);
        run.RunFrames(2);
        Assert.Empty(journal);
        obj.SetActive(true);
        run.RunFrames(1);
        // Going off and on brings OnDisable and a second OnEnable, but no second Awake or Start.
        obj.SetActive(false);
        obj.SetActive(true);
        run.RunFrames(1);
        Assert.Equal(["u.Awake", "u.OnEnable", "u.Start", "u.Update", "u.OnDisable", "u.OnEnable"], journal);
    }

    [Fact]
    public void Destroy_disables_then_destroys_the_whole_tree_and_it_no_longer_updates()
    {
        var run = new HeadlessRunner();
        var journal = new List<string>();
        var root = run.Engine.Add(new SceneObject("r"));
        var child = new SceneObject("c");
        var probe = Probe.On(child, "c", journal);
        root.AddChild(child);
        run.RunFrames(1);
        // Only the child carries a probe, so its entries prove that destroying the root reaches
        // down the tree.
        run.Engine.Destroy(root);
        run.RunFrames(2);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.OnDisable", "c.OnDestroy"], journal);
        Assert.Equal(1, probe.Updates);
        Assert.Empty(run.Engine.Roots);
    }

    [Fact]
    public void Application_notifications_reach_woken_behaviours()
    {
        var run = new HeadlessRunner();
        var seen = new List<string>();
        var obj = run.Engine.Add(new SceneObject("o"));
        // Woken as it is added: the notices arrive without a frame having run.
        obj.AddComponent(new AppListener(seen));
        run.Engine.NotifyPause(true);
        run.Engine.NotifyPause(false);
        run.Engine.NotifyFocus(false);
        run.Engine.NotifyQuit();
        Assert.Equal(["pause True", "pause False", "focus False", "quit"], seen);
    }

    private sealed class AppListener(List<string> seen) : Behaviour
    {
        protected internal override void OnApplicationPause(bool paused) => seen.Add($"pause {paused}");
        protected internal override void OnApplicationFocus(bool focused) => seen.Add($"focus {focused}");
        protected internal override void OnApplicationQuit() => seen.Add("quit");
    }

    [Fact]
    public void Transform_world_position_follows_moved_rotated_and_scaled_parent()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new(2, 1, 0.5f);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new(2, 2);
        var child = new SceneObject("c");
        parent.AddChild(child);
        child.Transform.LocalPosition = new(1, 0, 0.25f);
        var p = child.Transform.Position;
        // Scale, rotate, then move: (1, 0) becomes (2, 0), then (0, 2), then (2, 3). Z only adds,
        // 0.5 + 0.25, without scaling.
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(3f, p.Y, 4);
        Assert.Equal(0.75f, p.Z, 4);
        Assert.Equal(90f, child.Transform.Rotation, 4);

        // The setter undoes the parent: the offset (-2, 0) turned back by 90 degrees is (0, 2),
        // halved to local (0, 1).
        child.Transform.Position = new(0, 1, 0);
        var back = child.Transform.Position;
        Assert.Equal(0f, back.X, 4);
        Assert.Equal(1f, back.Y, 4);
    }
}
