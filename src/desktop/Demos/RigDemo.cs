/*
 * Sets up a small scene in which one rigged figure goes through an endless scripted cycle. Build
 * places the camera, the backdrop, a hidden spark and the figure, and hands the spark to the
 * figure's Director. Director.Cycle then drives the animations in order, waiting on their
 * completions, while OnEvent moves the spark to the sword tip and switches it on at each "hit"
 * event. The spark's clip ends by calling Effect.EndAnimation, which hides it until the next hit.
 */
using System.Collections;
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// The Swordman rig on a meadow, close up: idle, a strike with a spark on its "hit" event, idle, another
/// strike, a hit flash, the fall, then it walks back in. Shows rig drawing, events, completions, the fill
/// flash and a clip.
/// </summary>
internal static class RigDemo
{
    public const string Name = "rig-demo";

    // A short burst at the sword tip: grows, spins a little and fades, then switches itself off.
    private const string SparkClips = """
    {
      "states": [ {
        "name": "burst", "length": 0.3,
        "frames": [ { "shapes": [
          { "type": "polygon", "points": [0, 0.2, 0.05, 0.05, 0.2, 0, 0.05, -0.05, 0, -0.2, -0.05, -0.05, -0.2, 0, -0.05, 0.05], "fill": "#FFC933", "outline": "#FFFFFF", "stroke": 0.02 },
          { "type": "circle", "r": 0.05, "fill": "#FFFFFF" } ] } ],
        "keys": {
          "scale": [ { "time": 0, "value": 0.3, "curve": "easeOut" }, { "time": 0.12, "value": 1.3, "curve": "easeIn" }, { "time": 0.3, "value": 0.8 } ],
          "rotation": [ { "time": 0, "value": 0, "curve": "easeOut" }, { "time": 0.3, "value": 45 } ],
          "alpha": [ { "time": 0, "value": 1 }, { "time": 0.15, "value": 1, "curve": "easeIn" }, { "time": 0.3, "value": 0 } ]
        },
        "events": [ { "time": 0.3, "call": "EndAnimation" } ]
      } ]
    }
    """;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        var cam = engine.Add(new SceneObject("Camera"));
        // The view is 2.4 high and centred at 0.55, so it spans -0.65 to 1.75: the figure stands
        // in the lower part with ground below its feet.
        cam.Transform.LocalPosition = new Vector3(0.1f, 0.55f, 0f);
        cam.AddComponent<Camera>().ViewHeight = 2.4f;

        Backdrop(engine);

        var spark = new SceneObject("Spark");
        spark.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        spark.AddComponent<SpriteRenderer>().SortingOrder = 2;
        spark.AddComponent<Effect>();
        spark.AddComponent<ClipAnimator>().Clips = ClipSet.Parse("rig-demo spark", SparkClips);
        // Hidden before it joins the scene, so no burst shows until the first hit event.
        spark.SetActive(false);
        engine.Add(spark);

        var hero = new SceneObject("Swordman");
        hero.Transform.LocalPosition = Director.Spot;
        hero.AddComponent<SkeletonAnimator>().RigPath = "Rigs/swordman";
        hero.AddComponent<SkeletonRenderer>().SortingOrder = 1;
        // Assigned before the figure is added, because OnEvent uses the spark without a null
        // check.
        hero.AddComponent<Director>().Spark = spark;
        engine.Add(hero);
    }

    private static void Backdrop(Engine engine)
    {
        var hills = new VectorDrawing("rig-demo hills",
        [
            new Shape { Kind = ShapeKind.Ellipse, X = -1.8f, Y = 0.05f, W = 4.4f, H = 1.6f, Fill = Color32.Parse("#9CCB86") },
            new Shape { Kind = ShapeKind.Ellipse, X = 2.0f, Y = 0f, W = 4.6f, H = 1.3f, Fill = Color32.Parse("#9CCB86") },
            new Shape { Kind = ShapeKind.Ellipse, X = 0.4f, Y = -0.1f, W = 4.2f, H = 0.9f, Fill = Color32.Parse("#6FAF5E") },
        ]);
        var ground = new VectorDrawing("rig-demo ground",
        [
            new Shape { Kind = ShapeKind.RoundedRect, X = 0, Y = -0.45f, W = 6f, H = 0.9f, Radius = 0.02f, Fill = Color32.Parse("#C9A86B") },
            new Shape { Kind = ShapeKind.RoundedRect, X = 0, Y = -0.02f, W = 6f, H = 0.07f, Radius = 0.03f, Fill = Color32.Parse("#5E9E4A") },
            new Shape { Kind = ShapeKind.Line, Points = [new(-3f, -0.35f), new(3f, -0.35f)], Width = 0.02f, Fill = Color32.Parse("#B8955A") },
        ]);
        // The backdrop lies behind the figure both by depth (5 and 4 against 0) and by sorting
        // order (-2 and -1 against 1), with the ground in front of the hills.
        SpriteRenderer.Place(engine, "Hills", hills, new Vector3(0f, 0f, 5f), -2);
        SpriteRenderer.Place(engine, "Ground", ground, new Vector3(0f, 0f, 4f), -1);
    }

    /// <summary>A one-shot effect: its clip calls this at its end.</summary>
    private sealed class Effect : Behaviour
    {
        public void EndAnimation() => Owner.SetActive(false);
    }

    /// <summary>Runs the figure through its animations, the way a unit's routines would.</summary>
    private sealed class Director : Behaviour
    {
        private readonly Action<TrackEntry, AnimationEvent> onEvent;
        private SkeletonAnimator animator = null!;
        private SkeletonRenderer body = null!;
        private Bone tip = null!;

        /// <summary>
        /// Where the figure stands and where its walk ends; Build and Cycle both use it, so the
        /// first pass and the later ones play in the same place.
        /// </summary>
        public static readonly Vector3 Spot = new(-0.25f, -0.05f, 0f);
        /// <summary>
        /// World units per second. The walk covers 2.3 units, so it takes about 2.1 seconds.
        /// </summary>
        private const float WalkSpeed = 1.1f;

        public Director() => onEvent = OnEvent;

        public SceneObject Spark { get; set; } = null!;

        protected override void Start()
        {
            animator = GetComponent<SkeletonAnimator>()!;
            body = GetComponent<SkeletonRenderer>()!;
            // The rig must have a bone of this name: OnEvent reads its position for the spark.
            tip = animator.Skeleton.FindBone("tip")!;
            animator.AnimationState.Event += onEvent;
            // Started last, once the fields are filled and the handler is attached, so the first
            // strike's event finds everything ready.
            StartRoutine(Cycle());
        }

        private void OnEvent(TrackEntry entry, AnimationEvent e)
        {
            if (e.Name != "hit") return;
            var p = tip.WorldPosition;
            // The bone gives x and y; the depth of -0.2 keeps the spark in front of the figure,
            // which stands at 0.
            Spark.Transform.LocalPosition = new Vector3(p.X, p.Y, -0.2f);
            // Switched off first so that switching on is a real change even if the previous burst
            // is still showing.
            Spark.SetActive(false);
            Spark.SetActive(true);
        }

        private IEnumerator Cycle()
        {
            var state = animator.AnimationState;
            while (true)
            {
                state.SetAnimation("idle", true);
                // Idle loops and never ends by itself; the wait returns when one pass completes,
                // and the strike then replaces it.
                yield return state.WaitForComplete();
                yield return state.SetAnimation("skill1", false).WaitForComplete();
                state.SetAnimation("idle", true);
                yield return state.WaitForComplete();
                yield return state.SetAnimation("skill1", false).WaitForComplete();
                state.SetAnimation("idle", true);
                yield return YielderSc.Wait05;
                // Yielding the routine holds the fall back until the flash is over, three steps of
                // 0.075 s, or about 0.225 s.
                yield return StartRoutine(Flash());
                yield return state.SetAnimation("die", false).WaitForComplete();
                yield return YielderSc.Wait05;
                // A fresh one walks in from off screen, without blending out of the fall.
                state.ClearTracks();
                state.SetAnimation("walk", true);
                // Starts at x = -0.25 - 2.3 = -2.55. In a 16:9 window the view's left edge is near
                // 0.1 - 2.13 = -2.03, so the jump from the fallen pose happens out of sight.
                Owner.Transform.LocalPosition = Spot - new Vector3(2.3f, 0f, 0f);
                // Not yielded, unlike Flash, so the glow fades while the figure walks; its 0.8 s
                // are over well before the walk ends.
                StartRoutine(Glow());
                while (Owner.Transform.LocalPosition.X < Spot.X)
                {
                    yield return null;
                    // Scaled by the frame's time, so the speed doesn't depend on the frame rate.
                    Owner.Transform.LocalPosition += new Vector3(WalkSpeed * Engine.Clock.DeltaTime, 0f, 0f);
                }
                // The last step can overshoot, by up to about 0.02 at 60 frames per second.
                // Setting the exact spot keeps that from showing in the next cycle.
                Owner.Transform.LocalPosition = Spot;
            }
        }

        /// <summary>The hit flash units show: white, then red, then clear, 0.075 s each.</summary>
        private IEnumerator Flash()
        {
            body.FillAlpha = 0.4f;
            body.FillColor = Color32.White;
            yield return YielderSc.Block;
            body.FillColor = new Color32(204, 0, 0);
            yield return YielderSc.Block;
            // Zero alpha removes the tint but leaves the fill colour red, which is why Glow sets
            // white again before it raises the alpha.
            body.FillAlpha = 0f;
            yield return YielderSc.Block;
        }

        /// <summary>A white glow that fades as the new figure arrives.</summary>
        private IEnumerator Glow()
        {
            body.FillColor = Color32.White;
            for (float t = 0f; t < 0.8f; t += Engine.Clock.DeltaTime)
            {
                // Falls in a straight line from 0.7 to 0: at t = 0.4 it is 0.7 * 0.5 = 0.35.
                body.FillAlpha = 0.7f * (1f - t / 0.8f);
                yield return null;
            }
            // The loop's last value is still a little above zero, so the tint is cleared here.
            body.FillAlpha = 0f;
        }
    }
}
