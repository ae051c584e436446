using System.Collections;
using ShellSiege.Battle.Bow;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>
/// The tower bow's firing: the bow button switches it on and off, and while it is on each shot costs 2 mana and
/// comes one firing interval after the last, until the mana runs short. The button face and the mana bar show
/// whether the bow fires.
/// </summary>
public sealed partial class GameController
{
    /// <summary>Seconds between two shots by bow speed level 1 … 5.</summary>
    public static readonly float[] ShootTimeByLevel = [1.0f, 0.85f, 0.7f, 0.55f, 0.4f];

    /// <summary>Mana one shot costs.</summary>
    public const float ShotCost = 2f;

    /// <summary>First frame: the firing interval from the bow speed level (outside 1 … 5 the scene's stays).</summary>
    private void SetUpBow()
    {
        int level = DataController.bowspeed.level;
        if (level is >= 1 and <= 5) _shootTime = YielderSc.Get(ShootTimeByLevel[level - 1]);
    }

    /// <summary>The bow button. With less than one shot's mana it does nothing, not even switch the bow off.</summary>
    public void ButtonShoot()
    {
        if (gs != GameState.play || GunController.instance is not { IsActiveAndEnabled: true }) return;
        Click();
        if (manaReal < ShotCost) return;
        if (shootCheck == 1)
        {
            shootCheck = 0;
            ShowBow(firing: false);
            StopRoutine(gunshoot);
        }
        else
        {
            shootCheck = 1;
            ShowBow(firing: true);
            gunshoot = StartRoutine(GunShoot());
        }
    }

    // One loop per switch-on: a shot, then the next one an interval later, under one handle.
    private IEnumerator GunShoot()
    {
        while (gs == GameState.play)
        {
            if (manaReal < ShotCost)
            {
                shootCheck = 0;
                ShowBow(firing: false);
                yield break;
            }
            manaReal -= ShotCost;
            ManaShow();
            GunController.instance?.Shoot();
            // A battle set up without an interval fires once a second.
            yield return _shootTime ?? YielderSc.Wait1;
        }
    }

    /// <summary>Button face and mana bar: pictures 2 and 3 while firing, 0 and 1 while idle.</summary>
    private void ShowBow(bool firing)
    {
        int first = firing ? 2 : 0;
        if (gunimg.Count <= first + 1) return;
        if (fontgun != null) fontgun.Sprite = gunimg[first];
        if (manaImg != null) manaImg.Sprite = gunimg[first + 1];
    }
}
