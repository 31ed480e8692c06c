using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Hunting;

/// <summary>
/// One kind of game in the forest, all on the deer's model: the name its living object carries
/// (its corpse and ragdoll are named after it), its size against the doe, its coat, the name of
/// its head zone, whether it wears antlers, the hit points its model starts with (the pool and the
/// spawner set their own when they bring it back), the object-pool entry it lives in (its corpses sit
/// <see cref="HuntingHerd.CorpseOffset"/> entries further on), how many of the hunting spawner's
/// draws bring it, and whether it grazes in the herd by the start.
/// </summary>
public sealed record AnimalKind(
    string Name,
    string ObjectName,
    float Scale,
    Material Coat,
    string HeadZone,
    bool Antlers,
    float HitPoints,
    int PoolSlot,
    int SpawnDraws,
    bool Grazes)
{
    public static AnimalKind Doe { get; } = new("Doe", "Deer", 1f, new Material("Deer coat", Color.FromBytes(128, 88, 56)), "Head", false, 100f, 1, 2, true);

    public static AnimalKind Stag { get; } = new("Stag", "Stag", 1.15f, new Material("Stag coat", Color.FromBytes(104, 72, 46)), "STAG_ Head", true, 100f, 2, 1, false);

    /// <summary>The kinds the forest holds, in the order their templates are made.</summary>
    public static IReadOnlyList<AnimalKind> All { get; } = [Doe, Stag];

    public string CorpseName => ObjectName + " corpse";

    public string RagdollName => "Ragdoll " + ObjectName.ToLowerInvariant();

    public int CorpseSlot => PoolSlot + HuntingHerd.CorpseOffset;

    /// <summary>Where the head zone sits under the animal.</summary>
    public string HeadPath => "Neck/" + HeadZone;
}
