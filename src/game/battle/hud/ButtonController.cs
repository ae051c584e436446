using System.Globalization;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Units.Player;

namespace ShellSiege.Battle.Hud;

/// <summary>
/// A button of the army bar or the skill bar, or the energy-upgrade button. Deploy and skill buttons show their
/// picture and price, block themselves while the battle cannot pay, and after each use cool down for their
/// recharge time behind a shrinking radial cover.
/// </summary>
public sealed class ButtonController : Behaviour
{
    /// <summary>Deploy button.</summary>
    public const int DeployKind = 2;

    /// <summary>Skill button.</summary>
    public const int SkillKind = 3;

    /// <summary>The skill function that refills energy for coins.</summary>
    public const int RefillFunction = 6;

    /// <summary>Skill set-up by function 1 … 6: damage, energy price (the refill keeps the scene's) and recharge.</summary>
    public static readonly (float Damage, float? Price, float Recharge)[] SkillSetUp =
        [(10f, 50f, 6f), (15f, 200f, 10f), (60f, 350f, 15f), (10f, 200f, 25f), (10f, 350f, 50f), (10f, null, 8f)];

    /// <summary>Button kind: <see cref="DeployKind"/>, <see cref="SkillKind"/>, or another for the upgrade button.</summary>
    public int sort;

    /// <summary>Deploy buttons: the unit descriptor.</summary>
    public TurtleController? turtle;

    /// <summary>Deploy buttons: the unit type 1 … 16; skill buttons: the skill function 1 … 6 (0 = none yet).</summary>
    public int sttFunction;

    public float damage;
    public float maxprice;
    public float maxRecharge;
    public float timer;
    public UiImage? avata;
    public UiImage? imgCooldown;
    public UiImage? imgBlock;
    public UiText? priceText;
    public int used;

    /// <summary>Set-up on the first frame the button is shown.</summary>
    protected override void Start()
    {
        if (sort == DeployKind && turtle != null)
        {
            ShowPicture(turtle.avata);
            maxprice = turtle.totalPrice;
            maxRecharge = turtle.recharge;
            ShowPrice(true);
            sttFunction = turtle.sortTurtle;
        }
        else if (sort == SkillKind && sttFunction is >= 1 and <= RefillFunction)
        {
            var pictures = GameController.gameController?.listSkillSprite;
            if (pictures != null && sttFunction <= pictures.Count) ShowPicture(pictures[sttFunction - 1]);
            var (dmg, price, recharge) = SkillSetUp[sttFunction - 1];
            damage = dmg;
            if (price is { } p) maxprice = p;
            maxRecharge = recharge;
            ShowPrice(sttFunction != RefillFunction);
        }
    }

    private void ShowPicture(VectorDrawing? picture)
    {
        if (avata != null) avata.Sprite = picture;
        if (imgCooldown != null) imgCooldown.Sprite = picture;
        if (imgBlock != null) imgBlock.Sprite = picture;
    }

    private void ShowPrice(bool shown)
    {
        if (priceText == null) return;
        priceText.Text = maxprice.ToString(CultureInfo.InvariantCulture);
        priceText.Owner.SetActive(shown);
    }

    protected override void Update()
    {
        if (!GameController.InPlay || sort is not (DeployKind or SkillKind)) return;
        var gc = GameController.gameController!;
        bool blocked = sort == SkillKind && sttFunction == RefillFunction
            ? DataParam.coin < (gc.energyMax - gc.energyReal) * GameController.CoinsPerEnergy
            : gc.energyReal < maxprice;
        if (imgBlock != null && imgBlock.Owner.ActiveSelf != blocked) imgBlock.Owner.SetActive(blocked);
        if (used != 1) return;
        timer -= Engine.Clock.DeltaTime;
        if (imgCooldown != null) imgCooldown.FillAmount = maxRecharge > 0f ? Math.Max(timer, 0f) / maxRecharge : 0f;
        if (timer <= 0f) used = 0;
    }

    private bool Blocked => imgBlock != null && imgBlock.Owner.ActiveSelf;

    /// <summary>
    /// A press of a deploy or skill button. Ready, unblocked buttons act; the refill only while energy is below
    /// capacity. The price is checked again at the press: the block cover follows the energy once a frame, and two
    /// presses in one frame must not spend what the first one already took.
    /// </summary>
    public void ButtonFunction()
    {
        if (used != 0 || Blocked) return;
        var gc = GameController.gameController;
        if (sort == DeployKind || (sort == SkillKind && sttFunction is >= 1 and < RefillFunction))
        {
            if (gc is { gs: GameState.play } && gc.energyReal < maxprice) return;
            Perform(gc);
        }
        else if (sort == SkillKind && sttFunction == RefillFunction && gc != null && gc.energyReal < gc.energyMax)
        {
            Perform(gc);
        }
    }

    private void Perform(GameController? gc)
    {
        gc?.ButtonSkill(sort, sttFunction, maxprice, damage);
        used = 1;
        timer = maxRecharge;
        if (imgCooldown != null) imgCooldown.FillAmount = maxRecharge > 0f ? 1f : 0f;
    }

    /// <summary>The energy-upgrade button: upgrades unless its block cover is shown.</summary>
    public void ButtonUpgrade()
    {
        if (!Blocked) GameController.gameController?.ButtonUpgradeEnergy();
    }
}
