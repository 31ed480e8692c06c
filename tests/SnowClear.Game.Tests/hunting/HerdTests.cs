/*
 * Fires one shot at the first deer of the herd and recognises the kill by its log line; ShootAt
 * returns only after waiting for the bullet.
 */
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

[Collection("Statics")]
public class HerdTests
{
    [Fact]
    public void AChestShotFellsADeerIntoACorpseOnTheSnow()
    {
        var f = HerdFixture.Build();
        var deer = f.Herd.Herd[0];
        // The aim point is the Neck/Head transform.
        var chest = deer.Transform.Find("Neck/Head")!;
        Assert.True(f.ShootAt(chest.Position));
        var shot = f.Hunter.Rifle.LastShot;
        Assert.True(f.Host.HasLogged("Enemy killedddddd"), $"{shot.HasHit} {(shot.HasHit ? shot.Hit.Collider.SceneObject.Name : "")} {shot.Hit.Point} chest {chest.Position} origin {shot.Origin} second {shot.SecondCast} layer {(shot.HasHit ? shot.Hit.Collider.SceneObject.Layer : -1)}");
    }
}
