/*
 * Tests which behaviours get their `Update` in a frame and in what order. `Recorder` behaviours
 * write their labels to a shared list, which is cleared before the frame of interest and then
 * compared as one string. One test changes the set of behaviours from inside the walk; the other
 * destroys most of a large set and checks that the rest keep their order.
 */
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Core;

/// <summary>The frame's Update walk: only enabled behaviours of active objects, in the order they joined the game.</summary>
public class UpdateOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = null!;
        public string Label = "";
        /// <summary>
        /// Runs after the label is written, so a recorder that disables itself still appears in
        /// that frame.
        /// </summary>
        public Action? During;

        protected internal override void Update()
        {
            Log.Add(Label);
            During?.Invoke();
        }
    }

    /// <summary>
    /// Has no `Update` of its own and sits between the recorders in joining order; `Enables` counts
    /// how often it was switched on.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public int Enables;

        protected internal override void OnEnable() => Enables++;
    }

    private static (HeadlessRunner run, List<string> log, Recorder[] r) Three()
    {
        var run = new HeadlessRunner();
        var log = new List<string>();
        var r = new Recorder[3];
        for (int i = 0; i < 3; i++)
            r[i] = run.Engine.Add(new SceneObject($"o{i}")).AddComponent(new Recorder { Log = log, Label = $"{(char)('a' + i)}" });
        // One frame is run and its labels dropped, so tests begin with three behaviours that are
        // already being updated.
        run.RunFrames(1);
        log.Clear();
        return (run, log, r);
    }

    // What b does during its Update, and which Updates that frame and the next see.
    [Theory]
    [InlineData("enable a", "b c", "a b c")] // one earlier in the order waits for the next frame
    [InlineData("enable c", "a b c", "a b c")] // one later runs in the same frame
    [InlineData("disable c", "a b", "a b")]
    [InlineData("disable self", "a b c", "a c")]
    [InlineData("deactivate c", "a b", "a b")]
    [InlineData("add d", "a b c", "a b c d")] // a new one starts the next frame
    public void Changes_made_during_the_walk_take_effect_in_order(string change, string thisFrame, string nextFrame)
    {
        var (run, log, r) = Three();
        if (change == "enable a") r[0].Enabled = false;
        if (change == "enable c") r[2].Enabled = false;
        // Lets the disabling above settle, so b's action finds that behaviour off for a full
        // frame.
        run.RunFrames(1);
        bool once = false;
        r[1].During = () =>
        {
            // b also updates in the second frame checked; without this, "add d" would add another
            // recorder there.
            if (once) return;
            once = true;
            switch (change)
            {
                case "enable a": r[0].Enabled = true; break;
                case "enable c": r[2].Enabled = true; break;
                case "disable c": r[2].Enabled = false; break;
                case "disable self": r[1].Enabled = false; break;
                case "deactivate c": r[2].Owner.SetActive(false); break;
                case "add d": r[1].Owner.AddComponent(new Recorder { Log = log, Label = "d" }); break;
            }
        };
        log.Clear();
        run.RunFrames(1);
        Assert.Equal(thisFrame, string.Join(' ', log));
        log.Clear();
        run.RunFrames(1);
        Assert.Equal(nextFrame, string.Join(' ', log));
    }

    [Fact]
    public void Order_of_joining_holds_after_most_behaviours_are_destroyed()
    {
        var run = new HeadlessRunner();
        var log = new List<string>();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            var o = run.Engine.Add(new SceneObject($"o{i}"));
            o.AddComponent(new Recorder { Log = log, Label = i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            o.AddComponent<Quiet>();
            objects.Add(o);
        }
        run.RunFrames(1);
        // Destroy all but every tenth; the freed places are reclaimed at the frame's end.
        for (int i = 0; i < 300; i++)
            if (i % 10 != 0) run.Engine.Destroy(objects[i]);
        // Asleep while places are reclaimed, so the object must keep its turn between 40 and 60
        // even though it isn't being updated.
        objects[50].SetActive(false);
        run.RunFrames(2);
        objects[50].SetActive(true);
        var late = run.Engine.Add(new SceneObject("late")).AddComponent(new Recorder { Log = log, Label = "late" });
        // Gives the woken object and the newcomer their start; only the frame after it is
        // compared.
        run.RunFrames(1);
        log.Clear();
        run.RunFrames(1);
        Assert.Equal("0 10 20 30 40 50 60 70 80 90 100 110 120 130 140 150 160 170 180 190 200 210 220 230 240 250 260 270 280 290 late", string.Join(' ', log));
        // Once when it joined and once when its object was switched on again; moving to a new
        // place must not count.
        Assert.Equal(2, objects[50].GetComponent<Quiet>()!.Enables);
        late.Owner.SetActive(false);
        log.Clear();
        run.RunFrames(1);
        Assert.DoesNotContain("late", log);
    }
}
