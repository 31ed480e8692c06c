using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Tests.Hunting;

[Collection("Statics")]
public class AnimalKindTests
{
    /// <summary>A fawn on the doe's model, smaller, paler and weaker, in pool 3; nothing but this record names it.</summary>
    private static readonly AnimalKind Fawn = AnimalKind.Doe with
    {
        Name = "Fawn",
        ObjectName = "Fawn",
        Scale = 0.75f,
        Coat = new Material("Fawn coat", Color.FromBytes(160, 118, 76)),
        HitPoints = 60f,
        PoolSlot = 3,
        SpawnDraws = 1,
    };

    private static string Plain(string name) => name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();

    [Fact]
    public void AKindAddedToTheListGrazesInTheHerdComesFromTheSpawnerAndDiesIntoItsOwnCorpse()
    {
        var f = HerdFixture.Build([.. AnimalKind.All, Fawn]);
        var pool = f.Herd.Pool;
        Assert.Equal("Fawn", pool.Pools[Fawn.PoolSlot]!.Template!.Name);
        Assert.Equal("Fawn corpse", pool.Pools[Fawn.CorpseSlot]!.Template!.Name);
        Assert.Equal(Fawn.HitPoints, pool.Pools[Fawn.PoolSlot]!.Template!.GetComponent<CharacterDamage>()!.hitPoints);

        // The grazing kinds take turns in the herd; the fawn is built to its own size and coat.
        var herd = f.Herd.Herd;
        Assert.Equal(herd.Select((_, i) => i % 2 == 0 ? "Deer" : "Fawn"), herd.Select(d => Plain(d.Name)));
        var fawn = herd[1];
        Assert.Equal(1.0f * Fawn.Scale, fawn.Transform.Find("Body")!.LocalPosition.Y, 5);
        // The body is one skinned mesh painted per vertex, and it wears the kind's coat.
        Assert.Contains(Fawn.Coat.Color.ToColor32(), fawn.GetComponentInChildren<SkinnedMesh>()!.Data!.Rest.Colors);

        // The spawner draws it once in four, after the doe's two draws and the stag's one.
        Assert.Equal([1, 1, 2, 3], f.Herd.Spawner.DinoID);
        Assert.Equal(["Deer", "Stag", "Fawn"], f.Herd.Spawner.NPCs.Select(n => n.Name));

        int resting = pool.RestingCount(Fawn.PoolSlot);
        Assert.True(f.ShootAt(fawn.Transform.Find(Fawn.HeadPath)!.Position));
        var corpse = fawn.GetComponent<CharacterDamage>()!.temp!;
        Assert.Equal("Fawn corpse", Plain(corpse.Name));
        Assert.Equal(Fawn.CorpseSlot, corpse.GetComponent<DestroyObject1>()!.ID);
        Assert.False(fawn.ActiveSelf);
        Assert.Equal(resting + 1, pool.RestingCount(Fawn.PoolSlot));
    }
}
