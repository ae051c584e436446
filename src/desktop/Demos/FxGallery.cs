/*
 * Builds two gallery scenes with one layout routine: one lists clips, the other still sprites.
 * Build divides a fixed-height view into eight columns and as many rows as the names need, then
 * gives each name a label, a scaled object and a pivot mark. For clips it also adds a Preview,
 * whose public methods answer the clip's events and whose Replay routine starts finished clips
 * again. Label and clip set are assigned before the object joins the engine.
 */
using System.Collections;
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Effect art on the battle's sky, at battle scale where it fits: "fx-gallery" plays every clip in a grid
/// (one-shot states again after a short pause, so each can be watched from its start), "fx-sprites" shows every
/// sprite. A thin line marks each pivot's height; a clip's label turns gold while its damage event fires.
/// </summary>
internal static class FxGallery
{
    private const int Columns = 8;
    private const float ViewHeight = 10f;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register("fx-gallery", e => Build(e, "Templates/Clips", true));
        engine.Scenes.Register("fx-sprites", e => Build(e, "Art", false));
    }

    private static void Build(Engine engine, string folder, bool clips)
    {
        var names = engine.Resources.List(folder);
        // Rounds up, so 17 names give (17 + 7) / 8 = 3 rows. An empty folder still counts one row,
        // which keeps the cell height below from dividing by zero.
        int rows = Math.Max(1, (names.Count + Columns - 1) / Columns);
        var cam = engine.Add(new SceneObject("Camera"));
        var camera = cam.AddComponent<Camera>();
        camera.ViewHeight = ViewHeight;
        float width = camera.ViewWidth(new Vector2(1280f, 720f));
        float cellW = width / Columns, cellH = ViewHeight / rows;
        var canvas = UiBuild.Canvas(engine, "GalleryCanvas");
        // Canvas pixels per world unit, 720 / 10 = 72, used to make a label as wide as its cell.
        float pixels = 720f / ViewHeight;

        for (int i = 0; i < names.Count; i++)
        {
            int row = i / Columns, column = i % Columns;
            // Row 0 is at the top and column 0 at the left, with the view centred on the origin.
            // With 3 rows the first centre lies at 5 - 1.67 + 0.12 = 3.45; the 0.12 lifts the art
            // to leave room for the label below.
            var centre = new Vector2((column + 0.5f) * cellW - width / 2f, ViewHeight / 2f - (row + 0.5f) * cellH + 0.12f);
            var label = UiBuild.Text(canvas, $"Label{i}", names[i][(folder.Length + 1)..], UiStyle.SmallSize);
            var screen = camera.WorldToScreen(centre - new Vector2(cellW / 2f, cellH / 2f - 0.1f), new Vector2(1280f, 720f));
            label.Element.Place(UiAnchor.TopLeft, new Vector2(screen.X, screen.Y - 22f), new Vector2(cellW * pixels, 22f));

            var obj = new SceneObject(names[i]);
            var sprite = obj.AddComponent<SpriteRenderer>();
            Vector2 min = Vector2.Zero, max = Vector2.Zero;
            if (clips)
            {
                var set = ClipSet.Parse(names[i], engine.Resources.ReadText(names[i]), engine.Art.Get);
                var frames = set.States[0].Frames;
                // The reversed extremes are set only when there is a frame to replace them; a
                // state without frames keeps zero bounds.
                if (frames.Count > 0) (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
                foreach (var f in frames) (min, max) = (Vector2.Min(min, f.Min), Vector2.Max(max, f.Max));
                var preview = obj.AddComponent<Preview>();
                preview.Label = label;
                obj.AddComponent<ClipAnimator>().Clips = set;
            }
            else
            {
                sprite.Sprite = engine.Art.Get(names[i]);
                (min, max) = (sprite.Sprite.Min, sprite.Sprite.Max);
            }
            // Fit the art (every frame of a clip's first state) in its cell without enlarging it, its bounds centred.
            var size = Vector2.Max(max - min, new Vector2(0.01f));
            // Leaves a margin of 0.2 across and 0.45 down. Art 4 units wide in a cell 2.2 wide
            // gets 2 / 4 = 0.5, while small art stays at 1. The least size of 0.01 above avoids a
            // division by zero.
            float fit = MathF.Min(1f, MathF.Min((cellW - 0.2f) / size.X, (cellH - 0.45f) / size.Y));
            // Shifts the pivot so that the middle of the scaled bounds falls on the centre: bounds
            // from (0, 0) to (1, 2) at scale 1 put the pivot 0.5 left of it and 1 below.
            var pivot = centre - (min + max) / 2f * fit;
            obj.Transform.LocalPosition = new Vector3(pivot, 0f);
            obj.Transform.LocalScale = new Vector2(fit);
            if (fit < 1f) label.Text += $" ×{fit:0.##}";
            SpriteRenderer.Place(engine, $"Pivot{i}", PivotLine, new Vector3(pivot, 1f), -1);
            engine.Add(obj);
        }
    }

    private static readonly VectorDrawing PivotLine = new("gallery pivot",
    [
        new Shape { Kind = ShapeKind.Line, Points = [new(-0.5f, 0f), new(0.5f, 0f)], Width = 0.02f, Fill = Color32.Parse("#B8955A80") },
        new Shape { Kind = ShapeKind.Circle, Radius = 0.03f, Fill = Color32.Parse("#B8955A") },
    ]);

    /// <summary>Stands in for the behaviours the clips' events call in the game.</summary>
    private sealed class Preview : Behaviour
    {
        private static readonly Color32 Hit = Color32.Parse("#FFC933");

        public UiText Label { get; set; } = null!;

        protected override void Start() => StartRoutine(Replay());

        /// <summary>
        /// Clip events call these methods by name, so the spelling of each must stay as the clip
        /// data has it.
        /// </summary>
        public void EndAnimation() => Ended = true;

        public void EndFrame() => Ended = true;

        public void GiveDamgage() => StartRoutine(Flash());

        public void ThunderOfGod() => StartRoutine(Flash());

        /// <summary>
        /// Hides the art without ending the clip; Replay shows it again when it next restarts the
        /// clip.
        /// </summary>
        public void Disable() => GetComponent<SpriteRenderer>()!.Enabled = false;

        private bool Ended { get; set; }

        /// <summary>
        /// Checks once a frame for an end event or a finished clip, hides the art for the pause,
        /// then plays the same state again. A looping state that raises no end event is left
        /// running.
        /// </summary>
        private IEnumerator Replay()
        {
            var clip = GetComponent<ClipAnimator>()!;
            while (true)
            {
                yield return null;
                if (!Ended && !clip.IsFinished) continue;
                GetComponent<SpriteRenderer>()!.Enabled = false;
                yield return YielderSc.Wait05;
                // Cleared after the pause and before Play, so an end event from the old pass can't
                // cut the new one short.
                Ended = false;
                GetComponent<SpriteRenderer>()!.Enabled = true;
                clip.Play(clip.Current!.Name);
            }
        }

        private IEnumerator Flash()
        {
            var colour = Label.Color;
            Label.Color = Hit;
            yield return YielderSc.Wait01;
            Label.Color = colour;
        }
    }
}
