/*
 * Supplies the shared rig and scene for the animation tests. The JSON is parsed once into a static
 * RigData, and each Scene call builds a fresh runner, object and animator around that same
 * instance, so a test that altered the rig would affect the others.
 */
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Animation;

/// <summary>A two-bone arm with a one-shot strike (events at 0.4 and 0.9 s), a looping tick and an idle loop.</summary>
internal static class RigFixture
{
    /// <summary>
    /// Strike lists "late" before "hit" on purpose of no particular order: events may stand
    /// unsorted in the file, and the parsed rig gives them by time, 0.4 before 0.9.
    /// </summary>
    public const string Json = """
    {
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "x": 1 },
        { "name": "hand", "parent": "arm", "x": 0.5 }
      ],
      "attachments": [
        { "name": "fist", "bone": "hand", "shapes": [ { "type": "circle", "r": 0.1, "fill": "#7FC36B" } ] }
      ],
      "animations": {
        "strike": {
          "duration": 1,
          "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } },
          "attachments": { "fist": { "color": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 1, "color": "#FFFFFF00" } ] } },
          "events": [ { "time": 0.9, "name": "late" }, { "time": 0.4, "name": "hit" } ]
        },
        "tick": {
          "duration": 0.5,
          "events": [ { "time": 0, "name": "tick" }, { "time": 0.25, "name": "tock" } ]
        },
        "idle": {
          "duration": 1,
          "bones": { "hand": { "translate": [ { "time": 0, "y": 0.25 } ] } }
        }
      }
    }
    """;

    public static readonly RigData Rig = RigReader.Parse("Rigs/arm", Json);

    /// <summary>
    /// The rig is assigned before the object joins the engine. No frame has run on return, so
    /// callers can subscribe before an event at time 0 fires.
    /// </summary>
    public static (HeadlessRunner Run, SkeletonAnimator Animator) Scene()
    {
        var run = new HeadlessRunner();
        var obj = new SceneObject("unit");
        var animator = obj.AddComponent<SkeletonAnimator>();
        animator.Rig = Rig;
        run.Engine.Add(obj);
        return (run, animator);
    }
}
