using System.Numerics;
using System.Runtime.CompilerServices;

namespace ShellSiege.Platform;

/// <summary>
/// The 2D physics of a running game: layers and masks, colliders, bodies, queries and trigger contacts.
/// Queries always see where colliders are now (moves since the last step included). Every query has a form
/// that allocates nothing. In the frame's physics step bodies move, then overlaps that began are reported.
/// </summary>
public sealed class PhysicsWorld2D : IFrameSystem
{
    public const int AllLayers = ~0;
    public const int LayerCount = 32;

    private const float StopMargin = 1e-3f;

    private readonly Engine engine;
    private readonly string[] layerNames = new string[LayerCount];
    private readonly uint[] contactMatrix = new uint[LayerCount];
    private readonly Broadphase sweep = new();
    private readonly List<Collider2D> live = [];
    private readonly List<Collider2D> triggers = [];
    // Wrapped, so that filing a box or circle collider skips the array's element-type check.
    private readonly List<Marked> dirty = [];
    private readonly List<Rigidbody2D> bodies = [];
    // The bodies on active objects, and those that may move (not standing still without gravity), by their index:
    // the step moves only bodies in both, past the pooled ones asleep and the units standing in a fight.
    private readonly BitSet awake = new();
    private readonly BitSet moving = new();
    private readonly List<PendingEnter> pending = [];
    private int[] touchScratch = new int[16];
    private long[] hitKeys = new long[16];
    private int[] hitSlots = new int[16];
    // What an ordered query found, in the order of one array of every collider sorted by left edge (see Broadphase).
    private Collider2D[] ordered = new Collider2D[16];
    private float[] orderedEdges = new float[16];
    private int orderedCount;
    private int nextContactId;

    internal PhysicsWorld2D(Engine engine)
    {
        this.engine = engine;
        Array.Fill(layerNames, "");
        Array.Fill(contactMatrix, uint.MaxValue);
    }

    /// <summary>Gravity in units/s²; bodies scale it by their gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Whether queries find trigger colliders too (they do: units' hit boxes may be triggers).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Off, every query checks every collider; kept for benchmarks and cross-checks of the broadphase.</summary>
    public bool UseBroadphase { get; set; } = true;

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => live.Count;

    // ---- Layers -------------------------------------------------------------------------------------------

    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        layerNames[layer] = name;
    }

    /// <summary>The layer's name, or "" when the scene set-up gave it none.</summary>
    public string LayerToName(int layer)
    {
        CheckLayer(layer);
        return layerNames[layer];
    }

    /// <summary>The layer of that name, or −1.</summary>
    public int NameToLayer(string name)
    {
        if (name.Length == 0) return -1;
        return Array.IndexOf(layerNames, name);
    }

    /// <summary>Mask of the named layers; an unknown name is logged and left out.</summary>
    public int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0) Log.Warning($"physics: no layer is named '{name}'");
            else mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether triggers on these two layers report contacts with each other (all pairs do at first).</summary>
    public void SetLayerContact(int a, int b, bool reports)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (reports)
        {
            contactMatrix[a] |= 1u << b;
            contactMatrix[b] |= 1u << a;
        }
        else
        {
            contactMatrix[a] &= ~(1u << b);
            contactMatrix[b] &= ~(1u << a);
        }
    }

    public bool GetLayerContact(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (contactMatrix[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
    }

    // ---- Queries ------------------------------------------------------------------------------------------

    /// <summary>The first collider the segment crosses, nearest to <paramref name="from"/>; distance 0 if it starts inside one.</summary>
    public RaycastHit2D Linecast(Vector2 from, Vector2 to, int mask = AllLayers)
    {
        Sync();
        var d = to - from;
        bool leftward = d.X < 0f;
        var cursor = new Cursor(this, MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y), MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y), mask, leftward);
        Collider2D? best = null;
        float bestT = float.MaxValue;
        while (cursor.Next(out var c))
        {
            if (!Wanted(c, mask, cursor.InMask) || !c.Shape.Segment(from, d, out float t)) continue;
            if (t < bestT || (t == bestT && c.ContactId < best!.ContactId))
            {
                best = c;
                bestT = t;
                // x only grows (or only shrinks) along the segment, so colliders lying wholly beyond the hit in x
                // enter later; the margin keeps rounding from losing a tie.
                float x = from.X + d.X * t;
                cursor.StopBeyond(leftward ? x - StopMargin : x + StopMargin);
            }
        }
        return best == null ? default : new RaycastHit2D(best, from + d * bestT, bestT * d.Length(), bestT);
    }

    /// <summary>Every collider the segment crosses, nearest first, into <paramref name="results"/>; when it is too short
    /// the nearest ones are kept. Returns how many were written.</summary>
    public int LinecastAllNonAlloc(Vector2 from, Vector2 to, Span<RaycastHit2D> results, int mask = AllLayers)
    {
        int written = Math.Min(CollectLinecast(from, to, mask), results.Length);
        var d = to - from;
        float length = d.Length();
        for (int i = 0; i < written; i++) results[i] = CollectedHit(i, from, d, length);
        return written;
    }

    /// <summary>Every collider the segment crosses, nearest first (allocates the array).</summary>
    public RaycastHit2D[] LinecastAll(Vector2 from, Vector2 to, int mask = AllLayers)
    {
        var result = new RaycastHit2D[CollectLinecast(from, to, mask)];
        var d = to - from;
        float length = d.Length();
        for (int i = 0; i < result.Length; i++) result[i] = CollectedHit(i, from, d, length);
        return result;
    }

    /// <summary>
    /// Gathers the hits, nearest first, as keys (fraction, age) in <see cref="hitKeys"/> and the colliders' places in
    /// the live list in <see cref="hitSlots"/>: plain numbers, so gathering writes no references.
    /// </summary>
    private int CollectLinecast(Vector2 from, Vector2 to, int mask)
    {
        Sync();
        var d = to - from;
        var cursor = new Cursor(this, MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y), MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y), mask, d.X < 0f);
        int n = 0;
        while (cursor.Next(out var c))
        {
            if (!Wanted(c, mask, cursor.InMask) || !c.Shape.Segment(from, d, out float t)) continue;
            if (n == hitKeys.Length)
            {
                Array.Resize(ref hitKeys, n * 2);
                Array.Resize(ref hitSlots, n * 2);
            }
            // Ordered by (distance, age): one order whatever order the broadphase found them in;
            // a fraction ≥ 0 orders like its bits.
            long key = ((long)BitConverter.SingleToInt32Bits(t) << 32) | (uint)c.ContactId;
            // The walk follows the cast's direction, so hits arrive nearly in order and insertion is short.
            int i = n;
            while (i > 0 && hitKeys[i - 1] > key)
            {
                hitKeys[i] = hitKeys[i - 1];
                hitSlots[i] = hitSlots[i - 1];
                i--;
            }
            hitKeys[i] = key;
            hitSlots[i] = c.LiveIndex;
            n++;
        }
        return n;
    }

    private RaycastHit2D CollectedHit(int i, Vector2 from, Vector2 d, float length)
    {
        float t = BitConverter.Int32BitsToSingle((int)(hitKeys[i] >> 32));
        return new RaycastHit2D(live[hitSlots[i]], from + d * t, t * length, t);
    }

    /// <summary>Colliders within <paramref name="radius"/> of <paramref name="centre"/> (touching counts), by their
    /// left edges, into <paramref name="results"/>; when it is too short the first ones are kept. Returns how many were
    /// written.</summary>
    public int OverlapCircleNonAlloc(Vector2 centre, float radius, Span<Collider2D> results, int mask = AllLayers)
    {
        int n = Math.Min(CollectCircle(centre, radius, mask), results.Length);
        ordered.AsSpan(0, n).CopyTo(results);
        ClearOrdered();
        return n;
    }

    /// <summary>Colliders within the circle (allocates the array).</summary>
    public Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int mask = AllLayers)
    {
        var found = ordered.AsSpan(0, CollectCircle(centre, radius, mask)).ToArray();
        ClearOrdered();
        return found;
    }

    private int CollectCircle(Vector2 centre, float radius, int mask)
    {
        Sync();
        var cursor = new Cursor(this, centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, mask);
        while (cursor.Next(out var c))
            if (Wanted(c, mask, cursor.InMask) && c.Shape.OverlapsCircle(centre, radius)) AddOrdered(c, cursor.Edge);
        return orderedCount;
    }

    /// <summary>
    /// Adds a find of an ordered walk: those of the wide list and of a scan (no edge) come first and stay in the order
    /// found; those of the groups, by (left edge, rank), merged as they come (each group gives them in order).
    /// </summary>
    private void AddOrdered(Collider2D c, float edge)
    {
        if (orderedCount == ordered.Length)
        {
            Array.Resize(ref ordered, orderedCount * 2);
            Array.Resize(ref orderedEdges, orderedCount * 2);
        }
        int i = orderedCount++;
        if (!float.IsNaN(edge))
            for (; i > 0 && !float.IsNaN(orderedEdges[i - 1]) && Broadphase.Before(edge, c, orderedEdges[i - 1], ordered[i - 1]); i--)
            {
                ordered[i] = ordered[i - 1];
                orderedEdges[i] = orderedEdges[i - 1];
            }
        ordered[i] = c;
        orderedEdges[i] = edge;
    }

    private void ClearOrdered()
    {
        Array.Clear(ordered, 0, orderedCount);
        orderedCount = 0;
    }

    /// <summary>The collider at the point, if any; of several, the one nearest the camera (smallest depth).</summary>
    public Collider2D? OverlapPoint(Vector2 point, int mask = AllLayers)
    {
        Sync();
        var cursor = new Cursor(this, point.X, point.Y, point.X, point.Y, mask);
        Collider2D? best = null;
        float bestZ = float.MaxValue;
        while (cursor.Next(out var c))
        {
            if (!Wanted(c, mask, cursor.InMask) || !c.Shape.Contains(point)) continue;
            float z = c.Owner.Transform.Position.Z;
            if (best == null || z < bestZ || (z == bestZ && c.ContactId < best.ContactId))
            {
                best = c;
                bestZ = z;
            }
        }
        return best;
    }

    // A find of a group is of a layer in the mask already, and its object need not be read.
    private bool Wanted(Collider2D c, int mask, bool inMask) =>
        (inMask || (mask & (1 << c.Owner.Layer)) != 0) && (QueriesHitTriggers || !c.IsTrigger);

    /// <summary>
    /// Walks the colliders whose bounds meet a box, each once: the wide list's, then each group of a layer in the mask
    /// by left edge, downward when asked. A first-hit cast narrows the walk with <see cref="StopBeyond"/>: colliders
    /// that lie wholly farther than x are not walked, in this group or the next.
    /// </summary>
    private struct Cursor
    {
        private readonly PhysicsWorld2D world;
        private readonly float minX, minY, maxX, maxY;
        private readonly int mask;
        private readonly bool scan, downward;
        private readonly Collider2D? near;
        private SweepList.Entry[] items = [];
        private SweepList? group;
        private int index;
        private int wideIndex;
        private int nextGroup;
        // Upward a group's walk ends at the first left edge beyond the ceiling; downward at the first below the floor
        // (a left edge that far down has its right edge, at most one reach on, short of the box).
        private float ceiling;
        private double floor;
        // How far a first hit has narrowed the walk: the ceiling upward, the floor (less the reach) downward.
        private float stop;

        /// <summary>The left edge of the last collider found in a group; NaN for one of the wide list or of a scan.</summary>
        public float Edge { get; private set; }

        /// <summary>Whether the last collider found is of a layer in the mask: true for a group's (a group holds one
        /// layer, walked only when the mask has it), unknown for one of the wide list or of a scan.</summary>
        public readonly bool InMask => !float.IsNaN(Edge);

        /// <param name="world">The world whose colliders are walked.</param>
        /// <param name="minX">The box's left side.</param>
        /// <param name="minY">The box's bottom.</param>
        /// <param name="maxX">The box's right side.</param>
        /// <param name="maxY">The box's top.</param>
        /// <param name="mask">The layers whose groups are walked (the wide list and a scan are walked whole).</param>
        /// <param name="downward">True to walk downward rather than upward.</param>
        /// <param name="near">A collider whose box begins within the box, if the caller knows one: the walk of its
        /// group starts by stepping back from it rather than by bisection.</param>
        public Cursor(PhysicsWorld2D world, float minX, float minY, float maxX, float maxY, int mask, bool downward = false, Collider2D? near = null)
        {
            this.world = world;
            this.minX = minX;
            this.minY = minY;
            this.maxX = maxX;
            this.maxY = maxY;
            this.mask = mask;
            this.downward = downward;
            this.near = near;
            scan = !world.UseBroadphase;
            stop = downward ? float.NegativeInfinity : float.PositiveInfinity;
            Edge = float.NaN;
        }

        /// <summary>Nothing beyond x (in the walking direction) is wanted any more.</summary>
        public void StopBeyond(float x)
        {
            if (downward)
            {
                stop = MathF.Max(stop, x);
                if (group != null) floor = Math.Max(floor, x - group.Reach);
            }
            else
            {
                stop = MathF.Min(stop, x);
                ceiling = MathF.Min(ceiling, x);
            }
        }

        public bool Next(out Collider2D found)
        {
            if (scan) return NextInScan(out found);
            var sweep = world.sweep;
            while (wideIndex < sweep.WideCount)
            {
                found = sweep.Wide[wideIndex++];
                if (found.Shape.BoundsOverlap(minX, minY, maxX, maxY)) return true;
            }
            while (group != null || Open())
            {
                if (downward)
                {
                    while (index >= 0)
                    {
                        ref readonly var e = ref items[index];
                        if (e.MinX < floor) break;
                        index--;
                        if (e.Overlaps(minX, minY, maxX, maxY))
                        {
                            found = e.Collider;
                            Edge = e.MinX;
                            return true;
                        }
                    }
                }
                else
                {
                    int count = group!.Count;
                    while (index < count)
                    {
                        ref readonly var e = ref items[index];
                        if (e.MinX > ceiling) break;
                        index++;
                        if (e.Overlaps(minX, minY, maxX, maxY))
                        {
                            found = e.Collider;
                            Edge = e.MinX;
                            return true;
                        }
                    }
                }
                group = null;
            }
            found = null!;
            return false;
        }

        /// <summary>Starts the walk of the next group of a layer in the mask; false when none is left.</summary>
        private bool Open()
        {
            var groups = world.sweep.Groups;
            while (nextGroup < groups.Count)
            {
                var g = groups[nextGroup++];
                if (g.Count == 0 || (mask & (1 << g.Layer)) == 0) continue;
                group = g;
                items = g.Items;
                double reach = g.Reach;
                if (downward)
                {
                    floor = Math.Max(minX - reach, stop - reach);
                    index = g.FirstAfter(maxX) - 1;
                }
                else
                {
                    ceiling = MathF.Min(maxX, stop);
                    floor = minX - reach;
                    index = near?.Sweep == g ? g.FirstFrom(floor, near.SweepIndex) : g.FirstFrom(floor);
                }
                return true;
            }
            return false;
        }

        // Inlined, so that the scan's speed does not hang on which mode the JIT's profile happened to see first.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool NextInScan(out Collider2D found)
        {
            var all = world.live;
            while (index < all.Count)
            {
                found = all[index++];
                if (found.Shape.BoundsOverlap(minX, minY, maxX, maxY)) return true;
            }
            found = null!;
            return false;
        }
    }

    // ---- Frame step ---------------------------------------------------------------------------------------

    /// <summary>Moves bodies on scaled game time, then reports the overlaps of triggers that began.</summary>
    public void Step(Engine engine)
    {
        float dt = engine.Clock.DeltaTime;
        if (dt > 0f)
            for (int i = NextMoving(0); i >= 0; i = NextMoving(i + 1))
                bodies[i].Advance(dt, Gravity);
        Sync();
        FindContacts();
        DeliverEnters();
    }

    /// <summary>The first body at or after <paramref name="from"/> that is awake and may move, or −1.</summary>
    private int NextMoving(int from) => awake.NextInBoth(moving, from, bodies.Count);

    private void FindContacts()
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var a = triggers[i];
            ref readonly var s = ref a.Shape;
            uint layers = contactMatrix[a.Owner.Layer];
            var cursor = new Cursor(this, s.MinX, s.MinY, s.MaxX, s.MaxY, (int)layers, near: a);
            int touching = 0;
            while (cursor.Next(out var b))
            {
                if (b == a || b.Owner == a.Owner) continue;
                // Two triggers meet once, from the older one's side, which keeps the pair in its list.
                if (b.IsTrigger && b.ContactId < a.ContactId) continue;
                if ((!cursor.InMask && (layers & (1u << b.Owner.Layer)) == 0) || !s.Overlaps(in b.Shape)) continue;
                if (touching == touchScratch.Length) Array.Resize(ref touchScratch, touching * 2);
                touchScratch[touching++] = b.ContactId;
                // Only the contacts that begin are reported, so only they are put in order.
                if (!a.WasTouching(b.ContactId)) AddOrdered(b, cursor.Edge);
            }
            for (int k = 0; k < orderedCount; k++) pending.Add(new PendingEnter(a, a.ContactId, ordered[k], ordered[k].ContactId));
            a.SetTouching(touchScratch.AsSpan(0, touching));
            ClearOrdered();
        }
    }

    private void DeliverEnters()
    {
        try
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                // A contact whose side left before its turn is not reported; once begun, both sides hear of it.
                if (p.A.ContactId != p.IdA || p.B.ContactId != p.IdB) continue;
                Notify(p.A, p.IdA, p.B);
                Notify(p.B, p.IdB, p.A);
            }
        }
        finally
        {
            // Even when a handler's fault is rethrown, no contact is told twice.
            pending.Clear();
        }
    }

    private void Notify(Collider2D self, int selfId, Collider2D other)
    {
        var components = self.Owner.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            // A handler may take this side out (deactivate, disable, destroy); its behaviours hear nothing more then.
            if (self.ContactId != selfId) return;
            if (components[i] is not Behaviour { Awoken: true, IsActiveAndEnabled: true } b) continue;
            try
            {
                b.OnTriggerEnter2D(other);
            }
            catch (Exception e) when (engine.Report(e, $"OnTriggerEnter2D of {b.GetType().Name} on '{b.Owner.Name}'"))
            {
            }
        }
    }

    private readonly record struct Marked(Collider2D Collider);

    private readonly record struct PendingEnter(Collider2D A, int IdA, Collider2D B, int IdB);

    // ---- Bookkeeping (called by colliders and bodies) -----------------------------------------------------

    /// <summary>Brings moved colliders' shapes and cells up to date.</summary>
    internal void Sync()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i].Collider;
            c.Dirty = false;
            if (c.ContactId == 0) continue;
            c.Rebuild();
            sweep.Moved(c);
        }
        dirty.Clear();
    }

    internal void MarkDirty(Collider2D c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        dirty.Add(new Marked(c));
    }

    internal void Join(Collider2D c)
    {
        c.ContactId = ++nextContactId;
        c.Rebuild();
        sweep.Insert(c);
        Add(live, c, LiveSlot);
        if (c.IsTrigger) Add(triggers, c, TriggerSlot);
    }

    internal void Leave(Collider2D c)
    {
        sweep.Remove(c);
        Remove(live, c, LiveSlot);
        if (c.TriggerIndex >= 0) Remove(triggers, c, TriggerSlot);
        c.ContactId = 0;
        c.SetTouching([]);
    }

    // A move not yet filed stays pending: it is filed from the old bounds, as if the layer had not changed.
    internal void LayerChanged(Collider2D c) => sweep.LayerChanged(c);

    internal void TriggerChanged(Collider2D c)
    {
        if (c.IsTrigger) Add(triggers, c, TriggerSlot);
        else Remove(triggers, c, TriggerSlot);
        c.SetTouching([]);
    }

    internal void AddBody(Rigidbody2D b)
    {
        b.Index = bodies.Count;
        bodies.Add(b);
        awake[b.Index] = b.Owner.ActiveInHierarchy;
        moving[b.Index] = b.MayMove;
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        if (b.Index < 0) return;
        var last = bodies[^1];
        bodies[b.Index] = last;
        awake[b.Index] = awake[last.Index];
        awake[last.Index] = false;
        moving[b.Index] = moving[last.Index];
        moving[last.Index] = false;
        last.Index = b.Index;
        bodies.RemoveAt(bodies.Count - 1);
        b.Index = -1;
    }

    internal void BodyActiveChanged(Rigidbody2D b, bool active)
    {
        if (b.Index >= 0) awake[b.Index] = active;
    }

    internal void BodyMotionChanged(Rigidbody2D b)
    {
        if (b.Index >= 0) moving[b.Index] = b.MayMove;
    }

    // Each list remembers a member's place in a field of the collider, so leaving is a swap, not a search.
    private delegate ref int Slot(Collider2D c);

    private static readonly Slot LiveSlot = static c => ref c.LiveIndex;
    private static readonly Slot TriggerSlot = static c => ref c.TriggerIndex;

    private static void Add(List<Collider2D> list, Collider2D c, Slot slot)
    {
        slot(c) = list.Count;
        list.Add(c);
    }

    private static void Remove(List<Collider2D> list, Collider2D c, Slot slot)
    {
        int index = slot(c);
        var last = list[^1];
        list[index] = last;
        slot(last) = index;
        list.RemoveAt(list.Count - 1);
        slot(c) = -1;
    }
}
