using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Bench;

/// <summary>
/// Line casts on a battlefield: 300 colliders over x in [−20, 20] on the three ground lanes (y = −1.1, −1, −0.9)
/// and the flying lane (y = +1); 10,000 lane probes of length 1–8, through the broadphase and through a plain
/// scan of every collider, and through the peer engine on the same colliders, in the same run.
/// </summary>
internal static class PhysicsBench
{
    private const int Colliders = 300;
    private const int Casts = 10_000;
    private const int PlayerLayer = 8, GroundLayer = 9, FlyLayer = 10;
    private static readonly float[] Lanes = [-1.1f, -1f, -0.9f, 1f];

    public static void Run()
    {
        var engine = new Engine(seed: 7);
        var rnd = new GameRandom(7);
        var movers = new List<Rigidbody2D>();
        var units = new List<SceneObject>();
        for (int i = 0; i < Colliders; i++)
        {
            float y = Lanes[rnd.Range(0, Lanes.Length)];
            bool flyer = y > 0f;
            var o = new SceneObject($"unit{i}") { Layer = flyer ? FlyLayer : rnd.Range(0, 2) == 0 ? PlayerLayer : GroundLayer };
            o.Transform.LocalPosition = new Vector3(rnd.Range(-20f, 20f), y, 0f);
            if (flyer) o.AddComponent<CircleCollider2D>().Radius = 0.35f;
            else o.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 1f);
            if (i % 10 == 0) o.GetComponent<Collider2D>()!.IsTrigger = true;
            if (i % 3 == 0)
            {
                var body = o.AddComponent<Rigidbody2D>();
                body.IsKinematic = true;
                body.Velocity = new Vector2(o.Layer == PlayerLayer ? 1.2f : -1.2f, 0f);
                movers.Add(body);
            }
            engine.Add(o);
            units.Add(o);
        }
        var peer = new PeerPhysics(units);

        var from = new Vector2[Casts];
        var to = new Vector2[Casts];
        var masks = new int[Casts];
        for (int i = 0; i < Casts; i++)
        {
            float y = Lanes[rnd.Range(0, Lanes.Length)];
            float x = rnd.Range(-20f, 20f);
            float length = rnd.Range(1f, 8f) * (rnd.Range(0, 2) == 0 ? 1f : -1f);
            from[i] = new Vector2(x, y);
            to[i] = new Vector2(x + length, y);
            masks[i] = rnd.Range(0, 2) == 0 ? 1 << GroundLayer : (1 << GroundLayer) | (1 << FlyLayer) | (1 << PlayerLayer);
        }

        var world = engine.Physics;
        var hits = new RaycastHit2D[32];
        float checksum = 0f;
        void First()
        {
            for (int i = 0; i < Casts; i++) checksum += world.Linecast(from[i], to[i], masks[i]).Distance;
        }
        void Every()
        {
            for (int i = 0; i < Casts; i++) checksum += world.LinecastAllNonAlloc(from[i], to[i], hits, masks[i]);
        }
        int peerHits = 0;
        void PeerFirst()
        {
            for (int i = 0; i < Casts; i++) peerHits += peer.Nearest(from[i], to[i], masks[i]) < 1f ? 1 : 0;
        }
        void PeerEvery()
        {
            for (int i = 0; i < Casts; i++) peerHits += peer.Every(from[i], to[i], masks[i]);
        }

        Console.WriteLine($"{Colliders} colliders, {Casts} casts of length 1-8 per pass");
        var firstHit = Report("line cast (first hit)", world, First, ref checksum);
        int hitting = 0;
        for (int i = 0; i < Casts; i++) hitting += world.Linecast(from[i], to[i], masks[i]).Hit ? 1 : 0;
        ReportPeer(firstHit, PeerFirst, ref peerHits, Casts, $"casts that hit: ours {hitting}");
        var allHits = Report("line cast (all hits)", world, Every, ref checksum);
        int crossed = 0;
        for (int i = 0; i < Casts; i++) crossed += world.LinecastAll(from[i], to[i], masks[i]).Length;
        ReportPeer(allHits, PeerEvery, ref peerHits, Casts, $"colliders crossed: ours {crossed}");

        // The frame's step: a third of the colliders move, a tenth are triggers.
        engine.Clock.FixedStep = true;
        engine.Frame(Clock.FixedDelta);
        int frame = 0;
        void Steps()
        {
            for (int i = 0; i < 100; i++, frame++)
            {
                if (frame % 600 == 0)
                    foreach (var b in movers) b.Velocity = -b.Velocity;
                world.Step(engine);
            }
        }
        world.UseBroadphase = true;
        var step = Figures.Of(Steps, 100);
        world.UseBroadphase = false;
        var stepScan = Figures.Of(Steps, 100);
        world.UseBroadphase = true;
        Console.WriteLine($"  physics step ({movers.Count} moving, {Colliders / 10} triggers)");
        Console.WriteLine($"    broadphase {step}");
        Console.WriteLine($"    plain scan {stepScan}   scan/broadphase = {stepScan.NanosecondsPerOp / step.NanosecondsPerOp:F1}x");
        int peerFrame = 0;
        var peerStep = Figures.Of(() =>
        {
            for (int i = 0; i < 100; i++) peer.Step(peerFrame++);
        }, 100);
        Console.WriteLine($"    peer world {peerStep}   peer/ours = {peerStep.NanosecondsPerOp / step.NanosecondsPerOp:F1}x");

        // Moving the bodies and re-filing their shapes costs the same in both modes; with every body stopped
        // the step is the trigger contacts alone, the part a broadphase speeds up.
        var velocities = new Vector2[movers.Count];
        for (int i = 0; i < movers.Count; i++) (velocities[i], movers[i].Velocity) = (movers[i].Velocity, Vector2.Zero);
        var still = Figures.Of(Steps, 100);
        world.UseBroadphase = false;
        var stillScan = Figures.Of(Steps, 100);
        world.UseBroadphase = true;
        for (int i = 0; i < movers.Count; i++) movers[i].Velocity = velocities[i];
        Console.WriteLine("  trigger contacts alone (every body stopped)");
        Console.WriteLine($"    broadphase {still}");
        Console.WriteLine($"    plain scan {stillScan}   scan/broadphase = {stillScan.NanosecondsPerOp / still.NanosecondsPerOp:F1}x");

        // The other way round: with no trigger the step is only the moves and their re-filing, work no broadphase
        // removes, so the plain scan's step over it bounds what any broadphase could make of this step.
        var triggers = units.Select(u => u.GetComponent<Collider2D>()!).Where(c => c.IsTrigger).ToList();
        foreach (var c in triggers) c.IsTrigger = false;
        var moves = Figures.Of(Steps, 100);
        foreach (var c in triggers) c.IsTrigger = true;
        Console.WriteLine("  moving and re-filing alone (no trigger)");
        Console.WriteLine($"    both modes {moves}   plain scan step/this = {stepScan.NanosecondsPerOp / moves.NanosecondsPerOp:F1}x, the most a broadphase could reach");
    }

    /// <summary>The peer's figure beside ours; its count of hits in one pass shows it did the same work.</summary>
    private static void ReportPeer(Figures ours, Action pass, ref int peerHits, int ops, string oursCount)
    {
        peerHits = 0;
        pass();
        int counted = peerHits;
        var peer = Figures.Of(pass, ops);
        Console.WriteLine($"    peer cast  {peer}   peer/ours = {peer.NanosecondsPerOp / ours.NanosecondsPerOp:F1}x   ({oursCount}, peer {counted})");
    }

    private static Figures Report(string what, PhysicsWorld2D world, Action pass, ref float checksum)
    {
        world.UseBroadphase = true;
        checksum = 0f;
        pass();
        float fast = checksum;
        var grid = Figures.Of(pass, Casts);
        world.UseBroadphase = false;
        checksum = 0f;
        pass();
        float slow = checksum;
        var scan = Figures.Of(pass, Casts);
        world.UseBroadphase = true;
        if (fast != slow) throw new InvalidOperationException($"{what}: broadphase and scan disagree ({fast} vs {slow})");
        Console.WriteLine($"  {what}");
        Console.WriteLine($"    broadphase {grid}");
        Console.WriteLine($"    plain scan {scan}   scan/broadphase = {scan.NanosecondsPerOp / grid.NanosecondsPerOp:F1}x");
        return grid;
    }
}
