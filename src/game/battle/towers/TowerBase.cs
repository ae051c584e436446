using System.Collections;
using System.Numerics;
using ShellSiege.Platform;
using ShellSiege.Units;

namespace ShellSiege.Battle.Towers;

/// <summary>
/// What both towers share: health with its bar, the three damage stages, the hit flash, the fall and the
/// decoration effects placed by the idle animation's events. <see cref="TowerController"/> (the player's) and
/// <see cref="RivalController"/> differ only in where their health comes from and which end flag they raise.
/// </summary>
public abstract class TowerBase : Behaviour
{
    /// <summary>Health fractions below which damage stage 1, 2 and 3 light (smoke, fire, sparks).</summary>
    public static readonly float[] StageBelow = [0.6f, 0.4f, 0.2f];

    /// <summary>Game speed while a tower falls, for two seconds of game time.</summary>
    public const float SlowMotion = 0.7f;

    /// <summary>The red of the hit flash's second step.</summary>
    public static readonly Color32 FlashRed = HitFlash.Red;

    public float totalHealth;
    public float realHealth;
    public Collider2D? col;
    public SkeletonAnimator? sklanm;
    public SkeletonRenderer? meshRenderer;

    /// <summary>Bone names pl1 … (element k−1 is plk): where decoration effect k appears.</summary>
    public string[] pl = [];

    /// <summary>Event names ev1 … (element k−1 is evk): the events that place decoration effect k.</summary>
    public string[] ev = [];

    /// <summary>Decoration effects, element k−1 belongs to evk / plk.</summary>
    public SceneObject?[] effect = [];

    /// <summary>Damage stages at 60 %, 40 % and 20 % health.</summary>
    public SceneObject?[] efLife = new SceneObject?[3];

    public SceneObject? efDestroy;
    public AnimationState? anmState;
    public Skeleton? skeleton;
    public Bone? eventBone;
    public RendererPropertyBlock? block;
    public int fillAlpha;
    public int fillColor;
    private HitFlash? flash;

    /// <summary>Full health the bar is measured against.</summary>
    protected abstract float FullHealth { get; }

    protected abstract UiImage? HealthBar { get; }

    /// <summary>The destruction animation's name.</summary>
    protected abstract string DestroyAnimation { get; }

    /// <summary>Raises the battle's end flag: lose for the player's tower, win for the rival's.</summary>
    protected abstract void RaiseEndFlag(GameController gc);

    /// <summary>What else goes when the tower falls (the player's tower hides its bow).</summary>
    protected virtual void OnFall() { }

    public bool Fallen => realHealth <= 0f;

    /// <summary>Health left as a share of full health, 0 … 1.</summary>
    public float HealthShare => FullHealth > 0f ? Math.Clamp(realHealth / FullHealth, 0f, 1f) : 0f;

    /// <summary>Takes the animation state and skeleton, listens to their events and prepares the flash parameters.</summary>
    protected void SetUpSkeleton(Action<TrackEntry, AnimationEvent> onEvent)
    {
        if (sklanm != null)
        {
            anmState = sklanm.AnimationState;
            skeleton = sklanm.Skeleton;
            anmState.Event += onEvent;
        }
        flash = HitFlash.For(meshRenderer, out block, out fillAlpha, out fillColor);
    }

    protected void ShowFull()
    {
        if (HealthBar != null) HealthBar.FillAmount = 1f;
    }

    /// <summary>Damage to a standing tower: the bar, the stages, then the fall or a flash. A fallen tower ignores it.</summary>
    protected void TakeDamage(float damage)
    {
        if (realHealth <= 0f) return;
        realHealth -= damage;
        float share = realHealth / FullHealth;
        if (HealthBar != null) HealthBar.FillAmount = share;
        for (int i = 0; i < StageBelow.Length && i < efLife.Length; i++)
        {
            if (share >= StageBelow[i] || efLife[i] is not { ActiveSelf: false } stage) continue;
            stage.SetActive(true);
            stage.GetComponent<ParticleEffect>()?.Play();
        }
        if (realHealth <= 0f)
        {
            foreach (var stage in efLife) stage?.SetActive(false);
            if (col != null) col.Enabled = false;
            OnFall();
            StartRoutine(DisableObject());
        }
        else
        {
            flash?.Start(this);
        }
    }

    /// <summary>The fall: the end flag at once, slow motion with the dust, then the crumbling animation.</summary>
    private IEnumerator DisableObject()
    {
        if (GameController.gameController is { } gc) RaiseEndFlag(gc);
        Engine.Clock.TimeScale = SlowMotion * GameController.Speed;
        if (efDestroy != null)
        {
            efDestroy.SetActive(true);
            efDestroy.GetComponent<ParticleEffect>()?.Play();
        }
        yield return YielderSc.Wait1;
        anmState?.SetAnimation(DestroyAnimation, false);
        yield return YielderSc.Wait1;
        Engine.Clock.TimeScale = GameController.Speed;
    }

    /// <summary>Each decoration whose event is this one moves to its bone (depth 0), shows and starts its particles.</summary>
    protected void PlaceDecorations(AnimationEvent e)
    {
        if (skeleton == null) return;
        int n = Math.Min(Math.Min(pl.Length, ev.Length), effect.Length);
        for (int k = 0; k < n; k++)
        {
            if (ev[k] != e.Name || effect[k] is not { } fx) continue;
            eventBone = skeleton.FindBone(pl[k]);
            if (eventBone == null) continue;
            var at = eventBone.WorldPosition;
            fx.Transform.Position = new Vector3(at.X, at.Y, 0f);
            fx.SetActive(true);
            fx.GetComponent<ParticleEffect>()?.Play();
        }
    }
}
