/*
 * Checks the order in which renderers are collected for drawing, and that collecting again into
 * the same list allocates nothing.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Rendering;

public class DrawOrderTests
{
    [Fact]
    public void Visible_renderers_sort_by_layer_order_then_depth_far_first_without_allocating()
    {
        var run = new HeadlessRunner();
        var art = new VectorDrawing("dot", [new Shape { Kind = ShapeKind.Circle, Radius = 0.5f }]);
        SpriteRenderer Put(string name, int layer, int order, float z)
        {
            var r = SpriteRenderer.Place(run.Engine, name, art, new Vector3(0, 0, z), order);
            r.SortingLayer = layer;
            return r;
        }
        Put("front", 0, 1, 0f);
        Put("near", 0, 0, -1f);
        Put("far", 0, 0, 5f);
        // Has the highest order but the lowest layer, so it comes first only if the layer is
        // compared before the order.
        Put("sky", -10, 9, 0f);
        Put("hidden", 0, 0, 0f).Enabled = false;

        var list = new List<Renderer>();
        run.Engine.Renderers.CollectVisible(list);
        Assert.Equal(["sky", "far", "near", "front"], list.Select(r => r.Owner.Name));

        // The call above has already grown the list, so the repeated calls can reuse its storage;
        // a fresh list here would count its own growth.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) run.Engine.Renderers.CollectVisible(list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
