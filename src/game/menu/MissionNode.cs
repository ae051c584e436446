using System.Globalization;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>A mission's button on the world map: its number, its open or locked look and its star frame.</summary>
public sealed class MissionNode : Behaviour
{
    public const string Locked = "locked";

    public UiImage? bouderstar;
    public SkeletonAnimator? unlockobj;
    public SkeletonAnimator? lockobj;
    public UiText? missionnameText;
    public SceneObject? bouderGraphic;

    /// <summary>1-based mission number.</summary>
    public int index;

    protected override void Awake()
    {
        // Off screen the graphics rest; the layout says when the button scrolls in or out.
        if (Owner.GetComponent<UiElement>() is { } e) e.VisibilityChanged += ShowGraphic;
    }

    private void ShowGraphic(bool inView) => bouderGraphic?.SetActive(inView);

    /// <summary>Shows the mission's number, whether it is open, and its stars.</summary>
    public void Display()
    {
        var missions = DataController.missioninfos;
        if (index < 1 || index > missions.Count) return;
        var m = missions[index - 1];
        if (missionnameText != null) missionnameText.Text = m.index.ToString(CultureInfo.InvariantCulture);
        bool open = m.unlock == 1;
        lockobj?.Owner.SetActive(!open);
        unlockobj?.Owner.SetActive(open);
        bouderstar?.Owner.SetActive(open);
        // The map's focus starts on the furthest mission open.
        if (Owner.GetComponent<UiButton>() is { } button) button.FocusStart = index - 1 == MenuController.NewestOpenMission();
        if (open)
        {
            unlockobj?.AnimationState.SetAnimation(m.star != 0 ? DataParam.ACTIVED : DataParam.ACTIVE, true);
            var frames = MenuController.mc?.bouderstarmissions;
            if (bouderstar != null && frames is { Count: > 0 }) bouderstar.Sprite = frames[Math.Clamp(m.star, 0, frames.Count - 1)];
        }
        else
        {
            lockobj?.AnimationState.SetAnimation(Locked, true);
        }
    }

    /// <summary>Opens the briefing on easy; a locked button does nothing, not even the click.</summary>
    public void BtnSelectMission()
    {
        if (unlockobj is not { Owner.ActiveSelf: true }) return;
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        DataParam.currentmission = index - 1;
        DataParam.currentdifficult = 1;
        MenuController.mc?.missioninfoPanel?.DisplayCamPainMode();
    }
}
