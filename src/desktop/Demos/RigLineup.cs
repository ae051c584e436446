using System.Collections;
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Every unit rig of one side in a grid on a plain backdrop, all stepping through the side's animations in step:
/// idle, walk, skill1, the other skills, die, then any others, <see cref="Step"/> seconds each (with
/// <c>--fixed-step</c>, step k starts at frame 120·k); a rig without the step's animation stands idle meanwhile,
/// and the heading names the step. Each cell is labelled with its kind over the animation it plays. A red mark
/// lights beside the label on the figure's "attack", "attack1" and "attack2" events, so the moment of each blow can
/// be checked by eye (the rig itself is drawn as in a battle, never tinted). On the player's side each kind's deploy
/// portrait ("Art/portrait_&lt;kind&gt;") sits in its cell's corner. The "-closeN" scenes show page N of three
/// rigs at a time, large.
/// </summary>
internal static class RigLineup
{
    private const float Step = 2f;
    private const int Columns = 6;
    private const float CellWidth = 2.5f, CellHeight = 3.1f;
    private const float PortraitSize = 64f;
    private const int PageSize = 3, Pages = 6;
    private static readonly string[] Order = ["idle", "walk", "skill1", "skill2", "skill3", "skill4", "skill5", "die"];

    public static void Register(Engine engine)
    {
        foreach (string side in (string[])["turtle", "rabbit"])
        {
            string prefix = $"Rigs/{side}_";
            // A null prefix turns portraits off in Build, so rabbit cells never look for one.
            string? portraits = side == "turtle" ? "portrait_" : null;
            engine.Scenes.Register($"{side}-lineup", e => Build(e, prefix, portraits, -1));
            for (int page = 0; page < Pages; page++)
            {
                // A for loop has one variable for all its turns, so lambdas capturing page itself
                // would all see 6 by the time a scene loads. The copy gives each its own number.
                int shown = page;
                engine.Scenes.Register($"{side}-lineup-close{page}", e => Build(e, prefix, portraits, shown));
            }
        }
    }

    private static void Build(Engine engine, string prefix, string? portraitPrefix, int page)
    {
        var rigs = engine.Resources.List("Rigs").Where(r => r.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        if (page >= 0) rigs = [.. rigs.Skip(page * PageSize).Take(PageSize)];
        int rows = Math.Max(1, (rigs.Count + Columns - 1) / Columns);
        int columns = Math.Clamp(rigs.Count, 1, Columns);

        var cam = engine.Add(new SceneObject("Camera"));
        cam.Transform.LocalPosition = new Vector3(0f, (rows - 1) * CellHeight / 2f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.ViewHeight = Math.Max(rows * CellHeight + 0.8f, (columns * CellWidth + 0.4f) * 9f / 16f);
        camera.Background = Color32.Parse("#DDF3FF");

        var canvas = UiBuild.Canvas(engine, "LineupCanvas");
        float pixels = 720f / camera.ViewHeight;
        var steps = rigs.SelectMany(r => RigReader.Load(engine.Resources, r).Animations.Select(a => a.Name)).Distinct()
            .OrderBy(n => Array.IndexOf(Order, n) is int k && k >= 0 ? k : Order.Length).ThenBy(n => n, StringComparer.Ordinal).ToArray();
        var heading = UiBuild.Text(canvas, "Step", "", UiStyle.BodySize);
        heading.Element.Place(UiAnchor.Top, new Vector2(0f, 8f), new Vector2(600f, 30f));
        canvas.AddComponent<Conductor>().Run(heading, steps);
        for (int i = 0; i < rigs.Count; i++)
        {
            int row = i / Columns, column = i % Columns;
            var feet = new Vector2((column - (columns - 1) / 2f) * CellWidth, (rows - 1 - row) * CellHeight - 0.6f);
            SpriteRenderer.Place(engine, $"Floor{i}", Floor, new Vector3(feet.X, feet.Y, 1f), -1);

            var figure = new SceneObject(rigs[i]);
            figure.Transform.LocalPosition = new Vector3(feet.X, feet.Y, 0f);
            figure.AddComponent<SkeletonAnimator>().RigPath = rigs[i];
            figure.AddComponent<SkeletonRenderer>().SortingOrder = 1;
            var screen = camera.WorldToScreen(feet, new Vector2(1280f, 720f));
            var name = UiBuild.Text(canvas, $"Label{i}", rigs[i][prefix.Length..].Replace('_', ' '), UiStyle.SmallSize);
            name.Element.Place(UiAnchor.TopLeft, new Vector2(screen.X - CellWidth * pixels / 2f, screen.Y + 4f), new Vector2(CellWidth * pixels, 20f));
            var playing = UiBuild.Text(canvas, $"Playing{i}", "", UiStyle.SmallSize - 2f, UiStyle.Header);
            playing.Element.Place(UiAnchor.TopLeft, new Vector2(screen.X - CellWidth * pixels / 2f, screen.Y + 22f), new Vector2(CellWidth * pixels, 18f));
            var mark = UiBuild.Panel(canvas, $"Blow{i}", UiStyle.Close, 7f, UiStyle.Outline, 2f);
            mark.Element.Place(UiAnchor.TopLeft, new Vector2(screen.X + CellWidth * pixels / 2f - 22f, screen.Y + 24f), new Vector2(14f, 14f));
            mark.Owner.SetActive(false);
            var f = figure.AddComponent<Figure>();
            f.Label = playing;
            f.Blow = mark.Owner;
            f.Steps = steps;
            string portrait = portraitPrefix + rigs[i][prefix.Length..];
            if (portraitPrefix != null && engine.Art.Exists(portrait))
            {
                UiBuild.Image(canvas, $"Portrait{i}", engine.Art.Get(portrait)).Element
                    .Place(UiAnchor.TopLeft, new Vector2(screen.X - CellWidth * pixels / 2f, screen.Y - PortraitSize), new Vector2(PortraitSize, PortraitSize));
            }
            engine.Add(figure);
        }
    }

    private static readonly VectorDrawing Floor = new("lineup floor",
    [
        new Shape { Kind = ShapeKind.RoundedRect, X = 0f, Y = -0.06f, W = 2.1f, H = 0.12f, Radius = 0.06f, Fill = Color32.Parse("#C9A86B") },
    ]);

    /// <summary>Names the step every figure is on.</summary>
    private sealed class Conductor : Behaviour
    {
        public void Run(UiText heading, string[] steps) => StartRoutine(Cycle(heading, steps));

        private static IEnumerator Cycle(UiText heading, string[] steps)
        {
            for (int step = 0; ; step++)
            {
                heading.Text = $"Step {step % steps.Length + 1} of {steps.Length}: {steps[step % steps.Length]}";
                yield return YielderSc.Get(Step);
            }
        }
    }

    private sealed class Figure : Behaviour
    {
        private readonly Action<TrackEntry, AnimationEvent> onEvent;
        private const double BlowShown = 0.15;
        private SkeletonAnimator animator = null!;
        private double blowUntil;

        public Figure() => onEvent = OnEvent;

        public UiText Label { get; set; } = null!;
        public string[] Steps { get; set; } = [];
        public SceneObject Blow { get; set; } = null!;

        protected override void Start()
        {
            animator = GetComponent<SkeletonAnimator>()!;
            animator.AnimationState.Event += onEvent;
            StartRoutine(Cycle());
        }

        private void OnEvent(TrackEntry entry, AnimationEvent e)
        {
            if (e.Name is "attack" or "attack1" or "attack2") blowUntil = Engine.Clock.Time + BlowShown;
        }

        protected override void Update()
        {
            bool lit = Engine.Clock.Time < blowUntil;
            if (Blow.ActiveSelf != lit) Blow.SetActive(lit);
        }

        private IEnumerator Cycle()
        {
            var own = animator.Rig.Animations.Select(a => a.Name).ToHashSet(StringComparer.Ordinal);
            for (int step = 0; ; step++)
            {
                string wanted = Steps[step % Steps.Length];
                string anim = own.Contains(wanted) ? wanted : "idle";
                Label.Text = anim == wanted ? anim : "(no " + wanted + ")";
                animator.AnimationState.ClearTracks();
                animator.AnimationState.SetAnimation(anim, anim != "die");
                yield return YielderSc.Get(Step);
            }
        }
    }
}
