/*
 * Drives a herd through the built forest for 40 simulated seconds and checks each deer after every
 * frame. Each spawn point of ForestMap gets a bare deer with an agent, a controller and a brain,
 * and repeated calls to AnimalBrain.Flee keep it running. The area handed to the agent is also the
 * one its positions are tested against, and the physics world is asked whether the deer overlaps
 * anything but terrain.
 */
using System.Numerics;
using SnowClear.Game.Content;
using SnowClear.Game.Content.Hunting;
using SnowClear.Platform.Kits.AnimalAiKit;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

public class DeerInTheForestTests
{
    [Fact]
    public void FrightenedDeerRunThroughTheWoodsWithoutEnteringAPropOrLeavingTheArea()
    {
        ForestMap? map = null;
        var herd = new List<AnimalBrain>();
        var host = TestHost.With(scene =>
        {
            map = ForestMap.Build(scene, new Palette());
            foreach (var p in map.SpawnPoints)
            {
                var deer = scene.CreateObject("Deer");
                deer.Transform.Position = p;
                var body = scene.CreateObject("Body", deer);
                body.Layer = HitZone.Layer;
                body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                body.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.8f, 1.4f) });
                deer.AddComponent(new TerrainAgent { Area = map.Area });
                deer.AddComponent(new NpcController());
                // Sight is off, so the hand-made frights steer the deer, and a flee time of 1000 s
                // outlasts the 40 s run.
                var brain = new AnimalBrain { SightRange = 0f, FleeTime = 1000f };
                deer.AddComponent(brain);
                herd.Add(brain);
            }
        });
        host.Step();
        var travelled = new float[herd.Count];
        var last = herd.Select(b => b.Transform.Position).ToArray();
        var touching = new List<Collider>();
        int frames = (int)(40f / host.FrameDelta);
        for (int f = 0; f < frames; f++)
        {
            if (f % 480 == 0)
            {
                // A fright from a new side every 8 s, so each deer crosses the woods several ways.
                for (int i = 0; i < herd.Count; i++)
                {
                    // Integer division numbers the frights. In degrees from +Z toward +X, deer 2
                    // is frightened from 142 at frame 0 and from 97 + 142 = 239 at frame 480.
                    float a = ((f / 480 * 97) + (i * 71)) * MathF.PI / 180f;
                    herd[i].Flee(herd[i].Transform.Position + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)));
                }
            }
            host.Step();
            for (int i = 0; i < herd.Count; i++)
            {
                Vector3 p = herd[i].Transform.Position;
                // Sums the path frame by frame, so a deer that doubles back at a new fright still
                // gets credit for the way it ran.
                travelled[i] += Vector3.Distance(p, last[i]);
                last[i] = p;
                Assert.True(map!.Area.Contains(p), $"deer {i} left the area at {p}");
                touching.Clear();
                // A small probe at body height. The mask leaves out the hit zone layer, or the
                // deer's own box would be reported.
                host.Runtime.Physics.OverlapSphere(p + new Vector3(0f, 1f, 0f), 0.2f, touching, ~HitZone.LayerMask);
                Assert.True(touching.All(c => c is TerrainCollider), $"deer {i} ran into {touching.FirstOrDefault()?.Name} at {p}");
            }
        }
        // Not stuck behind the first tree: each covered most of what a running deer can.
        Assert.All(travelled, d => Assert.True(d > 200f, $"travelled only {d} m"));
    }
}
