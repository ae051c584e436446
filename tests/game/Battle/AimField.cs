using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Battle;

/// <summary>The real "Play" scene past its fade-in, with the bow levels given, and a hand on the pointer.</summary>
internal sealed class AimField
{
    public AimField(int bowRange = 1, int bowPower = 1, int bowSpeed = 1)
    {
        DataController.bowrange.level = bowRange;
        DataController.bowpower.level = bowPower;
        DataController.bowspeed.level = bowSpeed;
        Play = new PlayField();
        Run.WaitUntil("the end of the fade-in", () => !Play.Gc.startPanel!.ActiveSelf, 200 / 60f);
    }

    public PlayField Play { get; }
    public HeadlessRunner Run => Play.Run;
    public Engine Engine => Run.Engine;
    public CameraController Cc => CameraController.Instance!;
    public float CameraX => Cc.Owner.Transform.Position.X;
    public float AimX => Cc.gunTransform!.Position.X;
    public float BowAngle => Cc.gun!.Transform.LocalRotation;

    public void Press(Vector2 at)
    {
        Engine.Input.SetPointer(at, true);
        Run.Step();
    }

    public void Hold(Vector2 at, int frames)
    {
        Engine.Input.SetPointer(at, true);
        Run.RunFrames(frames);
    }

    public void Release()
    {
        Engine.Input.SetPointer(Engine.Input.PointerPosition, false);
        Run.Step();
    }

    /// <summary>A screen point on the aim slider: 0 its left end, 1 its right end.</summary>
    public Vector2 OnAimSlider(float along)
    {
        var r = Engine.Ui.Find(BattleHud.AimName)!.Rect;
        return Engine.Ui.CanvasToScreen(new Vector2(r.X + 1f + along * (r.W - 2f), r.Y + r.H * 0.5f));
    }

    public void MoveMiniMap(float value) => Cc.miniMap!.Value = value;

    /// <summary>A player's click on the named element (press and release, two frames).</summary>
    public void Click(string name)
    {
        var at = Engine.Ui.CanvasToScreen(Engine.Ui.Find(name)!.Rect.Centre);
        Press(at);
        Release();
    }
}
