/*
 * Registers a demo scene with the engine and draws a caption for it. Register only hands Build to
 * the scene registry under Name; Build then adds a camera and three vector-art sprites, and gives
 * the turtle a Stroll that moves it on each Update. DrawCaption stands apart from the scene's
 * objects: the caller passes it the fonts and screen size, and it keeps its frame text in static
 * fields between calls.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>A small scene that shows the frame loop is alive: a turtle strolling over a meadow, and the frame counter.</summary>
internal static class StartScene
{
    public const string Name = "Start";

    private static readonly Color32 Outline = Color32.Parse("#2B2233");

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        var cam = engine.Add(new SceneObject("Camera"));
        cam.Transform.LocalPosition = new Vector3(0, 1, 0);
        cam.AddComponent<Camera>();

        Sprite(engine, "Hills", Hills(), new Vector3(0, -1, 5), -2);
        Sprite(engine, "Ground", Ground(), new Vector3(0, -1, 4), -1);
        // The -4 holds only until Stroll first updates, which sets the whole position from its own
        // time and so starts near x = 0.
        var turtle = Sprite(engine, "Turtle", Turtle(), new Vector3(-4, -1, 0), 0);
        turtle.AddComponent<Stroll>();
    }

    /// <summary>
    /// Returns the object with its SpriteRenderer already attached, so a behaviour added afterwards
    /// can rely on finding one.
    /// </summary>
    private static SceneObject Sprite(Engine engine, string name, VectorDrawing art, Vector3 at, int order)
    {
        var obj = engine.Add(new SceneObject(name));
        obj.Transform.LocalPosition = at;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = art;
        r.SortingOrder = order;
        return obj;
    }

    private static VectorDrawing Hills() => new("hills",
    [
        new Shape { Kind = ShapeKind.Ellipse, X = -6, Y = 0.3f, W = 14, H = 5, Fill = Color32.Parse("#9CCB86") },
        new Shape { Kind = ShapeKind.Ellipse, X = 6, Y = 0.1f, W = 16, H = 4.4f, Fill = Color32.Parse("#9CCB86") },
        new Shape { Kind = ShapeKind.Ellipse, X = 0, Y = -0.2f, W = 12, H = 3.2f, Fill = Color32.Parse("#6FAF5E") },
    ]);

    /// <summary>
    /// The soil spans y -5 to 0 in art units (centre -2.5, height 5), so placing the object at y =
    /// -1 puts its top at the height the turtle walks on.
    /// </summary>
    private static VectorDrawing Ground() => new("ground",
    [
        new Shape { Kind = ShapeKind.RoundedRect, X = 0, Y = -2.5f, W = 24, H = 5, Radius = 0.1f, Fill = Color32.Parse("#C9A86B") },
        new Shape { Kind = ShapeKind.RoundedRect, X = 0, Y = -0.05f, W = 24, H = 0.3f, Radius = 0.1f, Fill = Color32.Parse("#5E9E4A") },
        new Shape { Kind = ShapeKind.Line, Points = [new(-12, -1.0f), new(12, -1.0f)], Width = 0.05f, Fill = Color32.Parse("#B8955A") },
    ]);

    /// <summary>
    /// Later shapes cover earlier ones: the shell hides the inner parts of the legs and head, and
    /// the pupil must follow the white of the eye.
    /// </summary>
    private static VectorDrawing Turtle()
    {
        var skin = Color32.Parse("#7FC36B");
        var shell = Color32.Parse("#3E8E5A");
        return new VectorDrawing("turtle",
        [
            new Shape { Kind = ShapeKind.Ellipse, X = -0.25f, Y = 0.12f, W = 0.28f, H = 0.24f, Fill = skin, Outline = Outline, Stroke = 0.045f },
            new Shape { Kind = ShapeKind.Ellipse, X = 0.25f, Y = 0.12f, W = 0.28f, H = 0.24f, Fill = skin, Outline = Outline, Stroke = 0.045f },
            new Shape { Kind = ShapeKind.Circle, X = 0.55f, Y = 0.55f, Radius = 0.24f, Fill = skin, Outline = Outline, Stroke = 0.045f },
            new Shape { Kind = ShapeKind.Ellipse, X = 0, Y = 0.45f, W = 0.95f, H = 0.7f, Fill = shell, Outline = Outline, Stroke = 0.05f },
            new Shape { Kind = ShapeKind.Ellipse, X = -0.08f, Y = 0.58f, W = 0.45f, H = 0.22f, Fill = Color32.Parse("#5FB07A") },
            new Shape { Kind = ShapeKind.Circle, X = 0.63f, Y = 0.6f, Radius = 0.06f, Fill = Color32.White, Outline = Outline, Stroke = 0.02f },
            new Shape { Kind = ShapeKind.Circle, X = 0.65f, Y = 0.6f, Radius = 0.03f, Fill = Outline },
        ]);
    }

    /// <summary>Walks left and right with a little bob, on game time.</summary>
    private sealed class Stroll : Behaviour
    {
        private float t;

        protected override void Update()
        {
            t += Engine.Clock.DeltaTime;
            float x = MathF.Sin(t * 0.6f) * 5f;
            // The absolute value keeps the bob between 0 and 0.08, so the turtle hops up from y =
            // -1 and never sinks below it.
            float bob = MathF.Abs(MathF.Sin(t * 6f)) * 0.08f;
            Owner.Transform.LocalPosition = new Vector3(x, -1f + bob, -0.01f * x);
            var r = Owner.GetComponent<SpriteRenderer>()!;
            // The cosine has the sign of the horizontal speed, so the sprite flips while moving
            // left. At t = 3, x is about 4.87 and cos(1.8) is about -0.23: just past the
            // right-hand turn, and flipped.
            r.FlipX = MathF.Cos(t * 0.6f) < 0;
        }
    }

    /// <summary>
    /// Starts at -1, which no count from zero up matches, so the first caption formats its text;
    /// after that a new string is made only when the frame count changes.
    /// </summary>
    private static int shownFrame = -1;
    private static string frameText = "";

    public static void DrawCaption(Engine engine, Fonts fonts, Vector2 screen)
    {
        var dark = new Color(0x2B, 0x22, 0x33, 255);
        string title = "Shell Siege";
        var size = fonts.Measure(title, 64);
        fonts.DrawOutlined(title, new Vector2((screen.X - size.X) / 2, screen.Y * 0.12f), 64, Color.White, dark, 3);
        if (shownFrame != engine.Clock.FrameCount)
        {
            shownFrame = engine.Clock.FrameCount;
            frameText = string.Create(CultureInfo.InvariantCulture, $"frame {shownFrame}");
        }
        fonts.DrawOutlined(frameText, new Vector2(24, screen.Y - 48), 24, Color.White, dark);
    }
}
