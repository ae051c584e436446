/*
 * Checks how scenes replace each other: at once with LoadNow, at the end of the frame with Load,
 * or when allowed with LoadAsync. TwoScenes registers the builders of A and B without loading
 * either, and the load tests then look objects up by name to see which scene is in place.
 */
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Core;

public class SceneTests
{
    private static HeadlessRunner TwoScenes()
    {
        var run = new HeadlessRunner();
        run.Engine.Scenes.Register("A", e =>
        {
            e.Add(new SceneObject("a-thing"));
            e.Add(new SceneObject("keeper")).SurvivesSceneChange = true;
        });
        run.Engine.Scenes.Register("B", e => e.Add(new SceneObject("b-thing")));
        return run;
    }

    [Fact]
    public void Load_replaces_scene_objects_at_end_of_frame_but_keeps_survivors()
    {
        var run = TwoScenes();
        run.Engine.Scenes.LoadNow("A");
        var keeper = run.Engine.Find("keeper");
        // Only requests the switch: A's objects can still be found until the frame has run.
        run.Engine.Scenes.Load("B");
        Assert.NotNull(run.Engine.Find("a-thing"));
        run.RunFrames(1);
        Assert.Null(run.Engine.Find("a-thing"));
        Assert.NotNull(run.Engine.Find("b-thing"));
        Assert.Same(keeper, run.Engine.Find("keeper"));
        Assert.Equal("B", run.Engine.Scenes.Current);
    }

    [Fact]
    public void Held_background_load_switches_only_once_allowed()
    {
        var run = TwoScenes();
        run.Engine.Scenes.LoadNow("A");
        var load = run.Engine.Scenes.LoadAsync("B");
        // Set before any frame runs, so the load has no chance to switch first.
        load.AllowSceneActivation = false;
        run.RunFrames(30);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.NotNull(run.Engine.Find("a-thing"));

        load.AllowSceneActivation = true;
        run.RunFrames(1);
        Assert.True(load.IsDone);
        Assert.Null(run.Engine.Find("a-thing"));
        Assert.NotNull(run.Engine.Find("b-thing"));
    }

    [Fact]
    public void Unknown_scene_is_a_clear_error()
    {
        var run = TwoScenes();
        // The name is checked at the call, not when the switch would happen.
        var e = Assert.Throws<ArgumentException>(() => run.Engine.Scenes.Load("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
