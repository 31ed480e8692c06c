using SnowClear.Game.Flow;
using SnowClear.Game.Machines;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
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
        for (int i = 0; i < 3; i++)
        {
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
        Replays.CheckInAnotherProcess(game, $"load-level{level}");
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
        game.LowerBoom(6);
        Assert.True(G.bucketinGround);
        var heights = game.Runtime.FindObjectOfType<RaiseLowerTerrain>()!.myTerrain!.TerrainData!;
        int before = heights.Version;
        game.CurlBucket(36);
        Assert.True(heights.Version > before, "the bucket never dug");
        Assert.False(G.RequiredAngleFill);
        Assert.True(G.bucketEmpty, "scooped outside the filling angle");
        Assert.False(game.IsShown("Bucket snow"));

        // A little further, into the filling angle: now it scoops.
        game.CurlBucket(8);
        Assert.True(G.RequiredAngleFill);
        Assert.True(G.bucketfilled);
        Assert.True(game.IsShown("Bucket snow"));
        Assert.True(game.Host.HasLogged("Enter Filling angle"));

        // Tipping out again leaves the filling angle behind.
        game.OpenBucket(10);
        Assert.False(G.RequiredAngleFill);
        Assert.True(game.Host.HasLogged("Exit Filling angle"));
    }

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
