using ShellSiege.Platform;

namespace ShellSiege.Battle.Skills;

/// <summary>
/// A mark on the field where a skill is about to strike (a target point, a thunder line's end): shown for a while
/// when the skill starts, fading out over its last third. Counted on game time in its own frame step.
/// </summary>
public sealed class SkillMarker : Behaviour
{
    public SpriteRenderer? sprite;

    private float shown;
    private float left;

    public void Show(float seconds)
    {
        if (sprite == null || seconds <= 0f) return;
        shown = left = seconds;
        sprite.Color = Color32.White;
        sprite.Enabled = true;
    }

    protected override void Update()
    {
        if (left <= 0f || sprite == null) return;
        left -= Engine.Clock.DeltaTime;
        if (left <= 0f)
        {
            sprite.Enabled = false;
            return;
        }
        float fade = shown / 3f;
        if (left < fade) sprite.Color = Color32.White.WithAlpha(left / fade);
    }
}
