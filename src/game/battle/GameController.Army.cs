using System.Numerics;
using ShellSiege.Battle.Hud;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Units.Player;

namespace ShellSiege.Battle;

/// <summary>
/// Army deployment: the army bar from the chosen army, the one entry point of every deploy and skill press, and
/// the placing of a deployed unit on one of three lanes.
/// </summary>
public sealed partial class GameController
{
    /// <summary>Lanes 0 … 2 lie one <see cref="LaneOffset"/> apart, from the top down.</summary>
    public const int Lanes = 3;

    /// <summary>Each chosen army slot's button gets the descriptor of its unit type and is shown; empty slots stay hidden.</summary>
    partial void SetUpArmy()
    {
        var chosen = DataController.charselected.typeChar;
        for (int i = 0; i < chosen.Count && i < listArmy.Count; i++)
        {
            int type = chosen[i];
            if (type == -1) continue;
            if ((uint)type >= (uint)listTurtle.Count)
            {
                Log.Warning($"army slot {i + 1} holds unit type {type}, which the battle does not know; the slot stays empty");
                continue;
            }
            if (listArmy[i].GetComponent<ButtonController>() is { } button) button.turtle = listTurtle[type];
            listArmy[i].SetActive(true);
        }
    }

    /// <summary>
    /// A press of a deploy or skill button: nothing outside play; otherwise the click, the unit or the skill, and
    /// the price off the energy.
    /// </summary>
    public void ButtonSkill(int sortBt, int sttFt, float pc, float damage)
    {
        if (gs != GameState.play) return;
        Click();
        if (sortBt == ButtonController.SkillKind)
        {
            StartSkill(sttFt, damage);
            Progress.Count(ProgressEvent.SkillUsed);
        }
        if (sortBt == ButtonController.DeployKind && ObjectPoolerManager.Instance is { } pools)
        {
            if (sttFt is >= TurtleController.Swordman and < TurtleController.Angel)
            {
                army = pools.Pool(ObjectPoolerManager.FirstTurtlePool + sttFt - 1).GetPooledObject();
                GroudTransformA();
                unitsDeployed++;
            }
            else if (sttFt == TurtleController.Angel)
            {
                army = pools.turtleAngelPooler.GetPooledObject();
                FlyTransformA();
                unitsDeployed++;
            }
        }
        energyReal -= pc;
        energySpent += pc;
        EnergyShow();
    }

    /// <summary>Puts the unit in <see cref="army"/> on a random ground lane and sends it off.</summary>
    public void GroudTransformA() => Place(0f);

    /// <summary>Puts the flying unit in <see cref="army"/> on a random lane of the flying line and sends it off.</summary>
    public void FlyTransformA() => Place(line);

    private void Place(float height)
    {
        if (army == null || armySpawnPlace == null) return;
        // A flying unit of the player's takes depth 0 on every lane.
        PlaceOnLane(army, armySpawnPlace, height, middleKeepsDepth: height == 0f, army.GetComponent<TurtleController>()?.meshRenderer);
        Progress.Count(ProgressEvent.UnitDeployed);
    }

    /// <summary>
    /// Puts a unit on one of the three lanes drawn at random at a marker, raised by <paramref name="height"/>, and
    /// activates it. The middle lane is the marker itself (its depth too, when <paramref name="middleKeepsDepth"/>);
    /// the lane is also the drawing order, so the lower lanes are drawn in front.
    /// </summary>
    private void PlaceOnLane(SceneObject unit, Transform marker, float height, bool middleKeepsDepth, SkeletonRenderer? body)
    {
        int lane = Engine.Random.Range(0, Lanes);
        var at = marker.Position;
        float z = lane == 1 && middleKeepsDepth ? at.Z : 0f;
        unit.Transform.Position = new Vector3(at.X, at.Y + height + (1 - lane) * LaneOffset, z);
        if (body != null) body.SortingOrder = lane;
        unit.SetActive(true);
    }
}
