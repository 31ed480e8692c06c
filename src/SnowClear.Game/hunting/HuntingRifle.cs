using System.Globalization;
using System.Numerics;
using SnowClear.Game.Controls;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Hunting;

/// <summary>
/// The hunter's rifle. Each bolt-action shot that leaves takes one from the shared bullet counter.
/// A hit on an animal's hit zone counts only within <see cref="GunRange"/> of where the bullet
/// lands (farther, the out-of-range message shows for two seconds, naming the distance and the
/// rifle's reach); a hit that kills hands the shot to the bullet camera. Each counted hit says
/// its zone and distance for a moment, and a hit that leaves the animal alive wounds it. A bullet
/// that passes through an animal's flee volume on its way makes that animal bolt. A shot foreseen
/// at the trigger to kill is handed to the bullet camera as it leaves: the camera then sets the
/// flight's pace and lands it, and the kill counts when it strikes.
/// </summary>
public class HuntingRifle : RifleController
{
    /// <summary>Longest distance at which a hit on an animal counts.</summary>
    public float GunRange = 150f;

    /// <summary>The object carrying the bullet camera; the one tagged "ActionCamera" when empty.</summary>
    public SceneObject? Actioncam;

    public SceneObject? TextOutOfRang;

    /// <summary>What the player reads on the out-of-range message; its first words stay "Too far away".</summary>
    public Text? OutOfRangeLabel;

    /// <summary>The zone and distance of the last hit ("Chest · 84 m"), shown for <see cref="HitTextSeconds"/>.</summary>
    public Text? HitText;

    public float HitTextSeconds = 2.5f;

    /// <summary>The last counted hit on an animal as the player read it.</summary>
    public string LastHitText { get; private set; } = "";

    /// <summary>The animal hit last.</summary>
    public SceneObject? BulletObj;

    /// <summary>A kill is being handed to the bullet camera.</summary>
    public bool Shooot;

    public TimeManager? timemanager;

    // The flight the bullet camera is filming; its landing must not start the camera again.
    private int _filmed = -1;

    protected override void Start()
    {
        base.Start();
        if (timemanager == null)
        {
            Log.Info(Name + "   timeManager is not set");
        }
        if (Actioncam == null)
        {
            Actioncam = FindWithTag("ActionCamera");
        }
        PrepareInvoke(nameof(offtext));
        PrepareInvoke(nameof(HideHitText));
        // Every line a hit can say, written once: a shot in play makes no strings.
        _hitLines = new string[s_zones.Length * 2 * (LongestHitLine + 1)];
        for (int z = 0; z < s_zones.Length; z++)
        {
            for (int k = 0; k < 2; k++)
            {
                for (int m = 0; m <= LongestHitLine; m++)
                {
                    _hitLines[(((z * 2) + k) * (LongestHitLine + 1)) + m] = HitLine(s_zones[z], m, k == 1);
                }
            }
        }
        HitText?.SceneObject.SetActive(false);
    }

    protected override void OnHit(in RaycastHit hit, Vector3 direction, bool secondCast)
    {
        _ = secondCast;
        HitOnAnimal(hit, direction, LastShot.Origin);
    }

    /// <summary>The game's part of a shot's hit: animals' hit zones on their layer, within range.</summary>
    public void HitOnAnimal(in RaycastHit hit, Vector3 direction, Vector3 origin)
    {
        var struck = hit.Collider?.SceneObject;
        if (struck == null || struck.Layer != HitZone.Layer)
        {
            return;
        }
        if (struck.GetComponent<CharacterDamage>() is { npcController.Enabled: true })
        {
            Log.Info("hit on body");
        }
        if (struck.GetComponent<HitZone>() is not { ControllerEnabled: true } zone)
        {
            return;
        }
        Log.Info($"{struck.Name}  mmmmmmmmmmmmm  {struck.Transform.Position:F1}");
        if (hit.Distance > GunRange)
        {
            Log.Info("Too far away");
            if (OutOfRangeLabel != null)
            {
                OutOfRangeLabel.Content = OutOfRangeText(hit.Distance, GunRange);
            }
            TextOutOfRang?.SetActive(true);
            Invoke(nameof(offtext), 2f);
            return;
        }
        Vector3 attackerPos = Camera != null ? Camera.Transform.Position : Transform.Position;
        zone.ApplyDamage(Damage, direction, attackerPos, Transform, true, false);
        BulletObj = zone.Animal;
        Log.Info($"Check for alive{BulletObj?.Name}");
        bool killed = !CharacterDamage.alive || BulletObj?.GetComponent<CharacterDamage>() is { hitPoints: <= 0f };
        ShowHit(CachedHitLine(ZoneName(struck.Name), hit.Distance, killed));
        if (!killed && BulletObj?.GetComponent<WoundedDeer>() is { } wounded)
        {
            wounded.Wound(hit.Point, attackerPos);
        }
        if (!CharacterDamage.alive)
        {
            Shooot = true;
        }
        if (Shooot)
        {
            bool head = IsHeadZone(struck.Name);
            if (LandingFlight < 0 || LandingFlight != _filmed)
            {
                // A kill nobody foresaw (a deer stepped into the shot): the camera plays it back.
                Actioncam?.GetComponent<ActionCamraControl>()?.setbullet(BulletObj, origin, hit, direction, head);
            }
            Shooot = false;
            CharacterDamage.alive = true;
        }
    }

    protected override void OnLaunched(in RifleShot foreseen, int flight)
    {
        if (!foreseen.HasHit || !WouldKill(foreseen.Hit) || Actioncam?.GetComponent<ActionCamraControl>() is not { } camera)
        {
            return;
        }
        var struck = foreseen.Hit.Collider.SceneObject;
        if (camera.Follow(this, flight, foreseen.Origin, foreseen.Hit, foreseen.Direction, IsHeadZone(struck.Name), foreseen.FlightTime))
        {
            _filmed = flight;
            HoldFlight(flight);
        }
    }

    protected override void OnShotLanded(in RifleShot shot)
    {
        if (LandingFlight >= 0 && LandingFlight == _filmed)
        {
            _filmed = -1;
        }
    }

    /// <summary>Whether this hit, landing as it stands, would kill an animal within range.</summary>
    public bool WouldKill(in RaycastHit hit)
    {
        var struck = hit.Collider?.SceneObject;
        return struck != null && struck.Layer == HitZone.Layer && hit.Distance <= GunRange
            && struck.GetComponent<HitZone>() is { ControllerEnabled: true } zone
            && zone.Animal?.GetComponent<CharacterDamage>() is { hitPoints: > 0f } damage
            && damage.hitPoints - (Damage * zone.DamageMultiplier) <= 0f;
    }

    protected override void OnFlownPiece(Vector3 from, Vector3 along, float length, bool landed)
    {
        // Each flee volume the bullet has gone through is told, once it is through.
        var animals = NpcRegistry.For(Runtime).Members;
        float reach = length + FleeReach;
        for (int i = 0; i < animals.Count; i++)
        {
            var animal = animals[i];
            if (!animal.IsActiveAndEnabled)
            {
                continue;
            }
            Vector3 to = animal.Transform.Position - from;
            float ahead = Vector3.Dot(to, along);
            if (ahead < -FleeReach || ahead > reach || (to - (along * ahead)).LengthSquared() > FleeReach * FleeReach)
            {
                continue;
            }
            if (FleeVolumeOf(animal.Transform) is { } volume && volume.Passed(from, along, length, landed, out var passedAt))
            {
                volume.BulletThrough(passedAt);
            }
        }
    }

    // Among the animal's own children, by index: a shot in play allocates nothing.
    private static trigger? FleeVolumeOf(Transform animal)
    {
        var children = animal.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponent<trigger>() is { } volume)
            {
                return volume;
            }
        }
        return null;
    }

    // Farther than any flee volume reaches from its animal's feet.
    private const float FleeReach = 12f;

    public void offtext() => TextOutOfRang?.SetActive(false);

    /// <summary>Metres up to which the hit lines are written ahead.</summary>
    public const int LongestHitLine = 400;

    private static readonly string[] s_zones = ["Head", "Chest", "Body", "Leg"];
    private string[] _hitLines = [];

    private string CachedHitLine(string zone, float distance, bool killed)
    {
        int z = Array.IndexOf(s_zones, zone);
        int m = (int)MathF.Round(distance, MidpointRounding.AwayFromZero);
        return z < 0 || m < 0 || m > LongestHitLine || _hitLines.Length == 0
            ? HitLine(zone, distance, killed)
            : _hitLines[(((z * 2) + (killed ? 1 : 0)) * (LongestHitLine + 1)) + m];
    }

    public void HideHitText() => HitText?.SceneObject.SetActive(false);

    /// <summary>What the out-of-range message says: how far the target was and how far this rifle reaches.</summary>
    public static string OutOfRangeText(float distance, float range)
        => Words.Format("hunt.too_far_range", Words.Whole(distance), Words.Whole(range));

    /// <summary>"Chest · 84 m", or "Kill · Head · 84 m" when the hit killed.</summary>
    public static string HitLine(string zone, float distance, bool killed)
        => Words.Format(killed ? "hunt.kill_hit" : "hunt.hit", Words.Or(Words.Slug("zone.", zone), zone), Words.Whole(distance));

    /// <summary>A hit zone's name as the hunter says it: the stag's head is a head, a leg is a leg.</summary>
    public static string ZoneName(string colliderName) => colliderName switch
    {
        _ when IsHeadZone(colliderName) => "Head",
        "Chest" => "Chest",
        "Body" => "Body",
        _ when colliderName.StartsWith("Leg", StringComparison.Ordinal) => "Leg",
        _ => colliderName,
    };

    private void ShowHit(string line)
    {
        LastHitText = line;
        Log.Info(line);
        if (HitText != null)
        {
            HitText.Content = line;
            HitText.SceneObject.SetActive(true);
            CancelInvoke(nameof(HideHitText));
            Invoke(nameof(HideHitText), HitTextSeconds);
        }
    }

    /// <summary>Whether a hit zone of this name is a head, for the bullet camera's head-shot cut.</summary>
    public static bool IsHeadZone(string name) => name is "Head" or "STAG_ Head";

    protected override void OnShotFired(in RifleShot shot)
    {
        _ = shot;
        if (!Semiautomatic)
        {
            FPSInputControllerMobile.bulletCount--;
        }
    }
}
