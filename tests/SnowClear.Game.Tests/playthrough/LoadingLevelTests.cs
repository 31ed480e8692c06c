using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Tests.Playthrough;

[Collection("Statics")]
public class LoadingLevelTests
{
    [Theory]
    [InlineData(2, 1f)]
    [InlineData(6, 1f)]
    public void ThreeBucketsOfSnowFillTheTruckAndWinTheLevel(int level, float swing)
    {
        var game = GameplaySession.PlayLevel(level, open: level + 2);
        Assert.False(G.OnDrive);
        Assert.True(game.IsShown("Excavator rig"));
        var terrain = game.Runtime.FindObjectOfType<RaiseLowerTerrain>()!.myTerrain!;
        float before = terrain.TerrainData!.Version;

        var labels = new ShownInOrder(["Load label 1", "Load label 3", "Load label 4"]);
        // On an object of the level, not one of its own: the replay of this play has no watcher.
        game.Find("Weather").AddComponent(labels);
        var camera = game.Find("Excavator rig").GetComponentInChildren<Camera>()!;
        for (int i = 0; i < 3; i++)
        {
            // The work camera frames the bucket and the truck it fills, looking down, not at the sky.
            AssertInView(camera, game.Find("Excavator").GetComponentsInChildren<Digger>().Single().Transform.Position, "the bucket");
            AssertInView(camera, game.Find("Truck").Transform.Position + new Vector3(0f, 1.5f, 0f), "the truck");
            Assert.True(camera.Transform.Forward.Y < 0f, $"the work camera looks up ({camera.Transform.Forward})");
            game.LoadOnce(swing);
        }
        Assert.True(G.TruckisFull);
        // "One load", "Two loads", "Full", each as its load lands, each gone 4 s later.
        Assert.Equal(["Load label 1", "Load label 3", "Load label 4"], labels.Seen);
        game.WaitSeconds(4.1f);
        Assert.All(labels.Names, n => Assert.False(game.IsShown(n)));
        Assert.True(terrain.TerrainData.Version > before, "the terrain was never dug");
        Assert.True(game.WaitFor(() => game.IsShown("Success panel"), 12f));
        Assert.Equal(level + 3, game.Settings.GetInt(SettingKeys.Tank1));
        Assert.Equal(3, game.Runtime.FindObjectOfType<LevelReport>()!.LastStars);
        // Three buckets dug, all three in the bed: the ledger balances and says so at the end.
        var ledger = game.Runtime.FindObjectOfType<SnowLedger>()!;
        Assert.Equal(3 * SnowLedger.BucketVolume, ledger.Dug, 0.01f);
        Assert.Equal(ledger.Dug, ledger.Held + ledger.Dumped + ledger.Spilled, ledger.Dug * 0.01f);
        Assert.Equal(3 * SnowLedger.BucketVolume, ledger.Bed, 0.01f);
        Assert.True(game.Host.HasLogged(ledger.Line()), ledger.Line());
        Assert.StartsWith("snow ledger: dug 12.6 m³, held 12.6, dumped 0.0, spilled 0.0", ledger.Line());
        Assert.Equal("You moved 12.6 m³ of snow", game.Find("Success panel").Transform.Find("Card")!.Find("Snow moved")!.SceneObject.GetComponent<Text>()!.Content);
        // The working HUD keeps the count.
        Assert.Equal("12.6", game.Find("truck figure").GetComponent<Text>()!.Content);
        Assert.Equal("0.0", game.Find("bucket figure").GetComponent<Text>()!.Content);
        // The bed's snow weighs on the truck.
        Assert.Equal(ledger.Bed * SnowLedger.Density, game.Find("Truck").GetComponent<VehicleController>()!.Payload, 1f);
        Replays.CheckInAnotherProcess(game, $"load-level{level}");
    }

    /// <summary>Whether a point lies inside the camera's view, with a margin at the edges (16:9).</summary>
    internal static void AssertInView(Camera camera, Vector3 point, string what)
    {
        var t = camera.Transform;
        var d = point - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        Assert.True(z > 1f, $"{what} is behind the work camera");
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * 0.9f;
        float x = Vector3.Dot(d, t.Right) / z, y = Vector3.Dot(d, t.Up) / z;
        Assert.True(MathF.Abs(y) < tanV && MathF.Abs(x) < tanV * 16f / 9f, $"{what} is out of the work camera's view ({x:F2}, {y:F2})");
    }

    /// <summary>A bucket tipped out in the air, away from the truck, leaves its load as a mound on the ground below it; the ledger counts it spilled.</summary>
    [Fact]
    public void ADropThatMissesTheTruckLandsAsAPileWhereItFalls()
    {
        var game = GameplaySession.PlayLevel(2, open: 4);
        var ledger = game.Runtime.FindObjectOfType<SnowLedger>()!;
        game.CurlBucket(12);
        Assert.True(G.bucketfilled);
        Assert.Equal(SnowLedger.BucketVolume, ledger.Bucket, 0.01f);
        game.RaiseBoom(10);
        game.SwingCab(-1f, 60);
        game.OpenBucket(52);
        Assert.True(G.bucketEmpty);
        Assert.True(game.Host.HasLogged("Mud did not go in truck"));
        Assert.Equal(SnowLedger.BucketVolume, ledger.Spilled, 0.01f);
        Assert.Equal(0f, ledger.Held, 0.01f);
        var pile = game.Find("Spilled snow 0");
        var bucket = game.Runtime.FindObjectOfType<RaiseLowerTerrain>()!.Diggerposition!.Position;
        Assert.True(Vector2.Distance(new(pile.Transform.Position.X, pile.Transform.Position.Z), new(bucket.X, bucket.Z)) < 0.5f, $"pile at {pile.Transform.Position}, bucket at {bucket}");
        Assert.True(pile.Transform.Position.Y < bucket.Y - 0.5f, "the pile hangs in the air");
        // As big as the load: half an ellipsoid of the bucket's volume.
        var size = pile.Transform.LocalScale;
        Assert.Equal(SnowLedger.BucketVolume, MathF.PI * size.X * size.Y * size.Z / 12f, 0.05f);
    }

    [Fact]
    public void AScoopWithTheBucketOutsideItsFillingAngleTakesNoSnow()
    {
        // The last play left the bucket at its filling angle: this one begins from neither window.
        G.RequiredAngleFill = true;
        var game = GameplaySession.OpenLevel(2, open: 4);
        Assert.False(G.RequiredAngleFill);
        game.PressPlay();

        // Tipped out and pushed into the snow (the load cycle sees no drop: the bucket is empty),
        // then curled back through the snow short of the filling angle: it digs but stays empty.
        game.OpenBucket(40);
        Assert.True(G.RequiredAngleEmpty);
        Assert.Equal(ScoopAngleCue.TipText, CueText(game));
        game.LowerBoom(6);
        Assert.True(G.bucketinGround);
        var heights = game.Runtime.FindObjectOfType<RaiseLowerTerrain>()!.myTerrain!.TerrainData!;
        int before = heights.Version;
        game.CurlBucket(36);
        Assert.True(heights.Version > before, "the bucket never dug");
        Assert.False(G.RequiredAngleFill);
        Assert.Equal(ScoopAngleCue.IdleText, CueText(game));
        Assert.True(G.bucketEmpty, "scooped outside the filling angle");
        Assert.False(game.IsShown("Bucket snow"));

        // A little further, into the filling angle: now it scoops.
        game.CurlBucket(8);
        Assert.True(G.RequiredAngleFill);
        // The HUD's bucket outline turns to the scoop colour inside the filling angle.
        Assert.Equal(ScoopAngleCue.ScoopText, CueText(game));
        Assert.Equal(ScoopAngleCue.Scoop, game.Find("Scoop cue floor").GetComponent<Image>()!.Color);
        Assert.True(G.bucketfilled);
        Assert.True(game.IsShown("Bucket snow"));
        Assert.True(game.Host.HasLogged("Enter Filling angle"));

        // Tipping out again leaves the filling angle behind.
        game.OpenBucket(10);
        Assert.False(G.RequiredAngleFill);
        Assert.True(game.Host.HasLogged("Exit Filling angle"));
    }

    [Fact]
    public void ALoadTippedOutInTheAirIsLostAndTheNextScoopGoesIntoTheTruck()
    {
        var game = GameplaySession.PlayLevel(2, open: 4);
        var cycle = game.Runtime.FindObjectOfType<RaiseLowerTerrain>()!;
        game.CurlBucket(12);
        Assert.True(G.bucketfilled);
        game.RaiseBoom(10);
        // Tipped over the heap, short of the truck.
        game.OpenBucket(52);
        Assert.True(game.Host.HasLogged("Mud did not go in truck"));
        Assert.True(G.bucketEmpty);
        Assert.False(game.IsShown("Bucket snow"));
        Assert.Equal(0, cycle.numberofbuckets);
        game.LowerBoom(10);
        game.CurlBucket(40);

        game.LoadOnce(1f);
        Assert.Equal(1, cycle.numberofbuckets);
        Assert.True(G.TruckisEmpty && !G.TruckisFull);
    }

    private static string CueText(GameplaySession game) => game.Find("Scoop cue label").GetComponent<Text>()!.Content;

    /// <summary>Writes down each watched object the frame it comes into view.</summary>
    private sealed class ShownInOrder(string[] names) : Script
    {
        public string[] Names => names;

        public List<string> Seen { get; } = [];

        private readonly HashSet<string> _shownNow = [];

        protected override void Update()
        {
            foreach (string n in names)
            {
                bool shown = Runtime.FindObject(n) != null;
                if (shown && _shownNow.Add(n))
                {
                    Seen.Add(n);
                }
                else if (!shown)
                {
                    _shownNow.Remove(n);
                }
            }
        }
    }
}
