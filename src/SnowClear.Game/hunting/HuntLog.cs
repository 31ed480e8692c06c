using System.Globalization;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>One animal taken on a hunt, as the summary tells it.</summary>
public readonly record struct HuntKill(string Kind, float Distance, string Zone, int Hits)
{
    /// <summary>Down with the first hit it took.</summary>
    public bool Clean => Hits == 1;

    /// <summary>"Stag · 84 m · Head", as the summary's card heads it.</summary>
    public string Heading => Words.Or(Words.Slug("animal.", Kind), Kind) + " \u00b7 " + Words.Whole(Distance) + " m \u00b7 " + Words.Or(Words.Slug("zone.", Zone), Zone);

    public string Verdict => Clean ? Words.Get("hunt.clean") : Words.Format("hunt.not_clean", Words.Number(Hits));
}

/// <summary>
/// Writes down each animal the hunter takes: its kind, how far the killing hit came from, the zone
/// it struck and how many hits it took, read from the rifle's shots. An animal hit and dying later
/// counts when it falls. Kept in arrays made up front, so a hunt writes nothing while it runs.
/// </summary>
public class HuntLog : Script
{
    public RifleController? Rifle;

    /// <summary>The kind of an animal by its object; its name when unset.</summary>
    public Func<SceneObject, string>? KindOf;

    private const int Tracked = 16;
    private SceneObject?[] _hurt = new SceneObject?[Tracked];
    private int[] _hits = new int[Tracked];
    private float[] _distance = new float[Tracked];
    private string[] _zone = new string[Tracked];
    private List<HuntKill> _kills = new(64);
    private bool _listening;

    public IReadOnlyList<HuntKill> Kills => _kills;

    protected override Component CloneForTemplate()
    {
        var copy = (HuntLog)base.CloneForTemplate();
        copy._kills = new List<HuntKill>(_kills);
        copy._hurt = (SceneObject?[])_hurt.Clone();
        copy._hits = (int[])_hits.Clone();
        copy._distance = (float[])_distance.Clone();
        copy._zone = (string[])_zone.Clone();
        copy._listening = false;
        return copy;
    }

    protected override void Start()
    {
        if (Rifle != null && !_listening)
        {
            _listening = true;
            Rifle.Landed += OnLanded;
        }
    }

    protected override void OnDestroy()
    {
        if (Rifle != null && _listening)
        {
            Rifle.Landed -= OnLanded;
        }
    }

    /// <summary>The name a summary gives a zone: "Head", "Chest", "Body" or "Leg".</summary>
    public static string ZoneName(string zone) => HuntingRifle.IsHeadZone(zone) ? "Head"
        : zone.StartsWith("Leg", StringComparison.Ordinal) ? "Leg"
        : zone;

    protected override void Update()
    {
        // Hurt animals that fell since (or left play) are settled here.
        for (int i = 0; i < Tracked; i++)
        {
            if (_hurt[i] is { } animal)
            {
                Settle(i, animal);
            }
        }
    }

    private void OnLanded(RifleShot shot)
    {
        if (!shot.HasHit || shot.Hit.Collider?.GetComponent<HitZone>() is not { } zone || zone.Animal is not { } animal)
        {
            return;
        }
        int slot = Array.IndexOf(_hurt, animal);
        if (slot < 0)
        {
            slot = Array.IndexOf(_hurt, null);
        }
        if (slot < 0)
        {
            return;
        }
        _hurt[slot] = animal;
        _hits[slot]++;
        _distance[slot] = shot.Hit.Distance;
        _zone[slot] = ZoneName(zone.SceneObject.Name);
        Settle(slot, animal);
    }

    private void Settle(int slot, SceneObject animal)
    {
        var damage = animal.GetComponent<CharacterDamage>();
        if (damage != null && damage.hitPoints <= 0f)
        {
            _kills.Add(new HuntKill(KindOf?.Invoke(animal) ?? animal.Name, _distance[slot], _zone[slot], _hits[slot]));
        }
        else if (damage != null && animal.ActiveInHierarchy)
        {
            return;
        }
        _hurt[slot] = null;
        _hits[slot] = 0;
    }
}
