/*
 * Checks how UiSkeleton maps a rig into its element's rectangle and how such an element behaves in
 * a scroll view. Rig puts a SkeletonAnimator and a UiSkeleton on one 100 × 200 slot; the animator
 * poses the skeleton, and RigToCanvas gives the matrix that the tests apply to rig points. The
 * scroll test builds its own slots and reads their visibility after a frame.
 */
using System.Numerics;
using ShellSiege.Platform;
using ShellSiege.Platform.Tests.Animation;

namespace ShellSiege.Platform.Tests.UI;

public class UiSkeletonTests
{
    private static (UiFixture Ui, UiSkeleton View, SkeletonAnimator Animator) Rig(SceneObject? parent, UiFixture ui, Vector2 at)
    {
        var e = UiBuild.Element(parent ?? ui.Canvas, "Slot");
        e.Place(UiAnchor.TopLeft, at, new Vector2(100f, 200f));
        var animator = e.Owner.AddComponent<SkeletonAnimator>();
        animator.Rig = RigFixture.Rig;
        var view = e.Owner.AddComponent<UiSkeleton>();
        return (ui, view, animator);
    }

    [Fact]
    public void Rig_is_placed_by_its_root_and_height_and_animates_with_its_animator()
    {
        var ui = new UiFixture();
        var (_, view, animator) = Rig(null, ui, new Vector2(100f, 50f));
        view.UnitHeight = 2f;
        view.Root = new Vector2(0.5f, 1f);
        animator.AnimationState.SetAnimation("strike", false);
        ui.Run.Step();
        Assert.Same(view, view.Element.Skeleton);
        // Root is a fraction of the element: (0.5, 1) is the bottom centre of the slot at (100,
        // 50), so the rig's origin lands on (150, 250).
        var m = view.RigToCanvas();
        Assert.Equal(new Vector2(150f, 250f), Vector2.Transform(Vector2.Zero, m));
        // 2 rig units span the 200-unit height, rig y up is canvas y down.
        Assert.Equal(new Vector2(250f, 150f), Vector2.Transform(new Vector2(1f, 1f), m));
        // The flip mirrors about the root: 1 unit to the right becomes 100 to the left of 150, so
        // x = 50.
        view.FlipX = true;
        Assert.Equal(new Vector2(50f, 150f), Vector2.Transform(new Vector2(1f, 1f), view.RigToCanvas()));

        var hand = animator.Skeleton.FindBone("hand")!;
        var before = hand.SkeletonPosition;
        ui.Run.RunFrames(30);
        Assert.NotEqual(before, hand.SkeletonPosition);
    }

    [Fact]
    public void Fit_frames_the_whole_pose_with_a_margin()
    {
        var ui = new UiFixture();
        var (_, view, animator) = Rig(null, ui, Vector2.Zero);
        // The fist (radius 0.1) sits at y 0 in the setup pose: the posed art spans y −0.1 … 0.1.
        view.FitTo(animator.Skeleton, margin: 0.25f);
        Assert.Equal(0.3f, view.UnitHeight, 4);
        Assert.Equal(0.5f, view.Root.Y, 4);
        ui.Run.Step();
        // 0.3 units fill the height of 200, so 0.1 is 66.7 on either side of the middle at 100:
        // 33.3 and 166.7.
        var top = Vector2.Transform(new Vector2(1.5f, 0.1f), view.RigToCanvas()).Y;
        var bottom = Vector2.Transform(new Vector2(1.5f, -0.1f), view.RigToCanvas()).Y;
        Assert.Equal(200f / 6f, top, 3);
        Assert.Equal(1000f / 6f, bottom, 3);
    }

    [Fact]
    public void A_rig_in_a_scroll_view_leaves_the_view_like_an_image()
    {
        var ui = new UiFixture();
        var scroll = UiBuild.ScrollView(ui.Canvas, "List", true, new Vector2(100f, 200f), 0);
        scroll.Element.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(300f, 220f));
        var content = scroll.Content!.Owner;
        var rigs = new List<UiSkeleton>();
        for (int i = 0; i < 6; i++)
        {
            var slot = UiBuild.Element(content, "Slot");
            slot.Owner.AddComponent<SkeletonAnimator>().Rig = RigFixture.Rig;
            rigs.Add(slot.Owner.AddComponent<UiSkeleton>());
        }
        ui.Run.Step();
        Assert.True(rigs[0].Element.InView);
        // Six slots of 100 need at least 600 in a view 300 wide, so slot 5 starts beyond the right
        // edge until the view is scrolled.
        Assert.False(rigs[5].Element.InView);
        Assert.Equal(scroll.Element.Rect, rigs[0].Element.ClipRect);

        scroll.HorizontalPosition = 1f;
        ui.Run.Step();
        Assert.False(rigs[0].Element.InView);
        Assert.True(rigs[5].Element.InView);
    }
}
