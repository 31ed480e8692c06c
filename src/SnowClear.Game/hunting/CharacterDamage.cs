/*
 * Turns hits into lost health, alarm and, once no health is left, a death. OnEnable arms the
 * animal, ApplyDamage takes each hit, and the number of rigidbodies found at arming picks Die or
 * RagDollDie. Die poses and pushes a separate corpse at once, while RagDollDie raises a flag that
 * Update answers by freeing the limbs, with ApplyForce pushing them shortly after. Both deaths
 * read the attack fields ApplyDamage stores before calling them, and both sign the animal off
 * through LeavePlay, as removeoffobj does without a kill.
 */
using System.Collections;
using System.Numerics;
using SnowClear.Game.Flow;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Hunting;

/// <summary>
/// An animal's hit points, health bar and death. Re-armed every time the animal is enabled (pooled
/// animals come back), alerted when badly hurt, and on death either swapped for a corpse from the
/// pool (one body) or let fall as a ragdoll (two or more bodies). Each death counts one kill.
/// </summary>
public class CharacterDamage : Script, IDamageReceiver, INpcRemoval
{
    /// <summary>Cleared by a corpse-replacement death; the player's weapon sets it back after reacting.</summary>
    public static bool alive = true;

    /// <summary>Set by the bullet camera while it plays a kill; it silences the death cry.</summary>
    public static bool actioncam;

    public UiEvent onDie = new();
    public NpcController? npcController;
    public BodyRemover? bodyRemover;
    public float hitPoints = 100f;
    /// <summary>
    /// Health at the last enabling; Alert measures the present health against it.
    /// </summary>
    public float initialHitPoints;
    public float attackForce = 2.75f;
    public SceneObject? gunItem;
    public Transform? gunObj;
    public SceneObject? gunInst;
    public Vector3 gunItemRotation = new(0f, 180f, 180f);
    public Rigidbody[] bodies = [];
    /// <summary>
    /// Works as a pair with ragdollState: this one asks for a limp body, the other records that the
    /// limbs are held kinematic. Update acts only while the two agree, then flips ragdollState so
    /// that each change runs once.
    /// </summary>
    public bool ragdollActive;
    public bool ragdollState;
    public SceneObject? deadReplacement;
    public Transform? dead;
    public AudioClip? dieSound;
    public bool removeBody;
    public float bodyStayTime = 15f;
    /// <summary>
    /// Seconds the dropped gun lasts; zero or less sets no time limit on it.
    /// </summary>
    public float gunStayTime = -1f;
    public float sloMoDeathChance;
    public bool sloMoBackstab = true;
    public float sloMoDeathTime = 0.9f;
    public float sloMoBackstabTime = 0.9f;
    /// <summary>
    /// Where the last hit came from. With attackDir2 and explosionCheck it outlives the ApplyDamage
    /// call, because the pushes in Shove and ApplyForce are worked out from it.
    /// </summary>
    public Vector3 attackerPos2;
    public Vector3 attackDir2;
    public bool explosionCheck;
    public int raymask = 1 << 13;
    public bool check = true;
    /// <summary>
    /// The pool the animal goes back to. Zero means no pool: neither Die nor removeoffobj recycles
    /// it then.
    /// </summary>
    public int poolID;
    public SceneObject? temp;
    public SceneObject? Healthbar;
    /// <summary>
    /// True for an animal outside the pool: it keeps its own hitPoints on enabling, and its death
    /// creates a corpse and destroys the animal instead of using the pool.
    /// </summary>
    public bool Instantiated;

    private Transform? _myTransform;

    // The corpse's bodies for the shove, in a list with room for a ragdoll's kept from kill to kill.
    private readonly List<Rigidbody> _corpseBodies = new(16);

    bool INpcRemoval.IsInstantiated => Instantiated;

    void INpcRemoval.RemoveFromPlay() => removeoffobj();

    protected override Component CloneForTemplate()
    {
        // Each animal its own death event, carrying the listeners its template was given.
        var copy = (CharacterDamage)base.CloneForTemplate();
        copy.onDie = onDie.Copy();
        return copy;
    }

    /// <summary>Re-arming: a pooled animal comes back at full strength every time it is enabled.</summary>
    protected override void OnEnable()
    {
        if (!Instantiated)
        {
            // The health bar counts on the same 225, so the two numbers must change together.
            hitPoints = 225f;
        }
        check = true;
        raymask = 1 << 13;
        _myTransform = Transform;
        bodyRemover = GetComponent<BodyRemover>();
        if (removeBody && bodyRemover != null)
        {
            // Held off while the animal lives; SetUpBodyRemover turns it on at death.
            bodyRemover.Enabled = false;
        }
        npcController ??= GetComponent<NpcController>();
        initialHitPoints = hitPoints;
        // Inactive ones too: a pooled animal is re-armed before its limbs count as active again.
        bodies = [.. SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true)];
        if (GetComponent<NpcController>() is { } own)
        {
            own.HuntPlayer = false;
        }
        if (Healthbar != null)
        {
            Healthbar.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        }
    }

    /// <summary>Keeps the limbs kinematic while alive and lets them go once a ragdoll death has run.</summary>
    protected override void Update()
    {
        // With fewer than two bodies the death goes through Die, so there are no limbs to hold or
        // free.
        if (bodies.Length < 2)
        {
            return;
        }
        if (!ragdollActive && !ragdollState)
        {
            foreach (var b in bodies)
            {
                b.IsKinematic = true;
            }
            npcController?.SetAnimatorEnabled(true);
            if (gunObj != null)
            {
                gunObj.SceneObject.SetActive(true);
                if (gunInst != null)
                {
                    // The gun dropped by an earlier ragdoll goes when the animal is armed again,
                    // or it would have both that one and the one in its hands.
                    Destroy(gunInst);
                }
            }
            ragdollState = true;
        }
        else if (ragdollActive && ragdollState)
        {
            GoLimp();
            ragdollState = false;
        }
    }

    private void GoLimp()
    {
        // The animator goes first, since it would keep posing the limbs against the physics.
        npcController?.SetAnimatorEnabled(false);
        var walker = npcController?.Walker;
        if (npcController != null && walker != null && walker.SceneObject.ActiveInHierarchy)
        {
            foreach (var c in npcController.Colliders)
            {
                // Keeps the falling limbs from colliding with the player's walker.
                Physics.IgnoreCollision(c, walker);
            }
        }
        foreach (var b in bodies)
        {
            b.IsKinematic = false;
        }
        if (gunObj != null)
        {
            gunObj.SceneObject.SetActive(false);
            if (gunItem != null)
            {
                gunInst = Instantiate(gunItem, gunObj.Position, gunObj.Rotation);
                if (gunInst.GetComponent<Collider>() is { } gunCollider && npcController != null)
                {
                    foreach (var c in npcController.Colliders)
                    {
                        Physics.IgnoreCollision(c, gunCollider);
                    }
                }
                var t = gunInst.Transform;
                // Multiplied on the right, so the offset turns the gun about its own axes,
                // starting from the way it was held.
                t.Rotation *= Rotations.Euler(gunItemRotation);
                t.Position += Transform.Forward * 0.45f;
                if (gunStayTime > 0f && gunInst.GetComponent<WeaponPickup>() is { } pickup)
                {
                    pickup.DestroyAfter(gunStayTime);
                }
            }
        }
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion, Rigidbody? hitBody, float bodyForce)
    {
        // Hits on an animal already out of health stop here, so they neither alert it nor count
        // another kill.
        if (hitPoints <= 0f)
        {
            return;
        }
        // Runs before the health is reduced, so the hit that crosses the threshold does not alert;
        // the next one does. From 225 the limit is 146.25: a 100-point hit leaves 125 without
        // alarm, and the following hit raises it.
        Alert(attacker, isPlayer, isExplosion);

        if (hitPoints - damage > 0f)
        {
            if (npcController is { PlayerIsBehind: true, PlayerMeleeActive: true })
            {
                // A melee hit from behind can kill although the plain damage would not: 10 points
                // against 225 become 320 and leave -95, which the death test below accepts because
                // it looks for zero or less.
                hitPoints -= damage * 32f;
                if (sloMoBackstab)
                {
                    SlowMotion.For(Runtime).BulletTime(sloMoBackstabTime);
                }
            }
            else
            {
                hitPoints -= damage;
                if (Healthbar != null)
                {
                    // The full width of 0.6 stands for 225 points, so a hit of 75 takes 0.2 off
                    // the bar.
                    Healthbar.Transform.LocalScale -= new Vector3(damage / 225f * 0.6f, 0f, 0f);
                }
            }
        }
        else
        {
            hitPoints = 0f;
            if (Healthbar != null)
            {
                Healthbar.Transform.LocalScale = Vector3.Zero;
            }
        }

        // Stored before the death branch, because Die reaches Shove within this same call.
        attackerPos2 = attackerPos;
        attackDir2 = attackDir;
        explosionCheck = isExplosion;
        if (npcController != null)
        {
            npcController.LastAttackTime = Time.Time;
        }

        if (hitPoints > 0f || !check)
        {
            return;
        }
        Log.Info("Alive False");
        onDie.Invoke();
        npcController?.Voice?.Stop();
        Log.Info($"{attackerPos2:F1}     {attackDir2:F1}     ");
        // The random value is drawn at every death, whoever caused it; only a player's kill can
        // slow time.
        if (sloMoDeathChance >= Random.Value && isPlayer)
        {
            SlowMotion.For(Runtime).BulletTime(sloMoDeathTime);
        }
        // The limbs counted in OnEnable decide the kind of death: none or one body means a corpse,
        // two or more a ragdoll.
        if (bodies.Length <= 1)
        {
            alive = false;
            Log.Info("Enemy killedddddd");
            npcController?.StopMoving();
            Die();
        }
        else if (!ragdollActive)
        {
            Log.Info("Enemy killedddddd222222222222");
            RagDollDie(hitBody, bodyForce);
        }
        // Die may already have switched the object off or recycled it, yet this call still runs on
        // to close the death branch and count the kill. OnEnable opens the branch again for the
        // next life.
        check = false;
        ObjectiveCounter.instance?.EnemyKilled();
    }

    /// <summary>A badly hurt animal (below 65% before this hit) turns on whoever hurt it; blasts never alert.</summary>
    private void Alert(Transform? attacker, bool isPlayer, bool isExplosion)
    {
        var npc = npcController;
        // The zero test must stay ahead of the division. An animal already damaged or hunting
        // keeps the target it has.
        if (npc == null || npc.Damaged || npc.HuntPlayer || initialHitPoints == 0f || hitPoints / initialHitPoints >= 0.65f
            || attacker == null || isExplosion)
        {
            return;
        }
        if (isPlayer)
        {
            if (npc.IgnoreFire)
            {
                return;
            }
            var walker = npc.Walker;
            // Without a walker the object tagged Player becomes the target, and the eye height
            // below falls to zero.
            npc.Target = walker?.Transform ?? FindWithTag("Player")?.Transform;
            npc.TargetEyeHeight = (walker?.Height ?? 0f) * 0.25f;
            npc.PlayerAttacked = true;
            npc.TargetNpc = null;
            npc.Damaged = true;
        }
        else if (attacker.SceneObject.GetComponent<NpcController>() is { } other && other.Faction != npc.Faction)
        {
            npc.Target = attacker;
            npc.TargetNpc = other;
            npc.TargetEyeHeight = other.EyeHeight;
            npc.Damaged = true;
        }
    }

    /// <summary>The corpse-replacement death.</summary>
    public void Die()
    {
        var self = _myTransform ?? Transform;
        if (dieSound != null && !actioncam)
        {
            Runtime.Audio.PlayClipAtPoint(dieSound, self.Position, 1f, 1f, 1f, 1f, 500f);
        }
        // Comes before the replacement test, so the animal leaves the registry even when no corpse
        // follows.
        LeavePlay();
        npcController?.StopMoving();
        npcController?.StopAllRoutines();
        // Needed for pooled animals too, although their corpse comes from the pool: with no
        // replacement set, the death ends here and the animal's object stays where it is.
        if (deadReplacement == null)
        {
            return;
        }
        if (Instantiated)
        {
            temp = Instantiate(deadReplacement, self.Position, self.Rotation);
            if (temp.GetComponent<DestroyObject1>() is { } lifetime)
            {
                lifetime.ID = 0;
            }
        }
        else
        {
            // Corpse pools sit eight places after the animals': an animal of pool 2 takes its
            // corpse from pool 10, and the corpse's lifetime script is given that same 10.
            temp = ObjectPool.For(Runtime)?.Spawn(poolID + 8, self.Position, self.Rotation);
            if (temp?.GetComponent<DestroyObject1>() is { } lifetime)
            {
                lifetime.ID = poolID + 8;
            }
        }
        if (temp == null)
        {
            return;
        }
        dead = temp.Transform;
        // The corpse must stand in the animal's pose before the push, and the animal must not be
        // recycled until its limbs have been read.
        CopyTransformsRecurse(self, dead);
        Shove(self.Position);
        SetUpBodyRemover();

        if (Instantiated)
        {
            // Hidden at once so that it does not overlap the corpse, and destroyed three seconds
            // later.
            SceneObject.SetActive(false);
            Destroy(SceneObject, 3f);
        }
        else if (poolID >= 1)
        {
            ObjectPool.For(Runtime)?.Recycle(poolID, SceneObject);
        }
    }

    /// <summary>
    /// Pushes the corpse that Die has just put in temp. A thin sphere is cast along the shot first;
    /// if it strikes a body, that one takes the whole impulse. Otherwise a blast pushes each of the
    /// corpse's bodies and a shot only the one named Chest.
    /// </summary>
    private void Shove(Vector3 animalPos)
    {
        if (Physics.SphereCast(attackerPos2, 0.2f, attackDir2, out var hit, 750f, raymask) && hit.Rigidbody is { } struck && attackDir2.X != 0f)
        {
            struck.AddForce(attackDir2 * 10f, ForceMode.Impulse);
            return;
        }
        temp!.GetComponentsInChildren(true, _corpseBodies);
        foreach (var body in _corpseBodies)
        {
            if (explosionCheck)
            {
                // Lowering the blast's origin by 2.5 tilts the push upwards: a blast level with
                // the animal and 2.5 metres away throws it at 45 degrees.
                Vector3 from = attackerPos2 - new Vector3(0f, 2.5f, 0f);
                body.AddForce(Unit(animalPos - from) * Random.Range(4.5f, 7.5f), ForceMode.Impulse);
            }
            else if (body.Name == "Chest")
            {
                body.AddForce(Unit(animalPos - attackerPos2) * 10f, ForceMode.Impulse);
            }
        }
    }

    private void SetUpBodyRemover()
    {
        if (bodyRemover == null)
        {
            return;
        }
        if (removeBody)
        {
            bodyRemover.Enabled = true;
            bodyRemover.StayTime = bodyStayTime;
        }
        else
        {
            bodyRemover.Enabled = false;
        }
    }

    /// <summary>The ragdoll death: the animal goes limp where it stands and the shot pushes the part it hit.</summary>
    public void RagDollDie(Rigidbody? hitBody, float bodyForce)
    {
        LeavePlay();
        npcController?.SetAnimatorEnabled(false);
        // Only a request: the limbs come free when Update next runs GoLimp, so this component must
        // stay enabled while the controller below is switched off.
        ragdollActive = true;
        if (npcController?.Attack is { } attack)
        {
            if (attack.MuzzleFlash != null)
            {
                attack.MuzzleFlash.Enabled = false;
            }
            attack.Enabled = false;
        }
        if (npcController != null)
        {
            npcController.StopAllRoutines();
            npcController.SetAgentEnabled(false);
            npcController.Enabled = false;
        }
        StartCoroutine(ApplyForce(hitBody, bodyForce));
        SetUpBodyRemover();
    }

    /// <summary>The push a moment after a ragdoll death, once the limbs are physical.</summary>
    public IEnumerator ApplyForce(Rigidbody? body, float force)
    {
        // Kinematic bodies ignore forces, so the push waits for Update to free the limbs.
        yield return new WaitForSeconds(0.02f);
        Vector3 animalPos = (_myTransform ?? Transform).Position;
        if (explosionCheck)
        {
            Vector3 from = attackerPos2 - new Vector3(0f, 2.5f, 0f);
            foreach (var b in bodies)
            {
                b.AddForce(Unit(animalPos - from) * Random.Range(2.5f, 4.5f), ForceMode.Impulse);
            }
        }
        else
        {
            // A death that named no body part gets no push; the rest of the death stands.
            body?.AddForce(attackDir2 * attackForce, ForceMode.Impulse);
        }
    }

    /// <summary>Poses <paramref name="dst"/> like <paramref name="src"/>, child by namesake child.</summary>
    public static void CopyTransformsRecurse(Transform src, Transform dst)
    {
        // The parent is placed before its children, as moving it afterwards would carry them out
        // of their pose. Position and rotation are copied, scale is not.
        dst.SetPositionAndRotation(src.Position, src.Rotation);
        for (int i = 0; i < dst.ChildCount; i++)
        {
            var c = dst.GetChild(i);
            Transform? twin = null;
            for (int k = 0; k < src.ChildCount; k++)
            {
                if (src.GetChild(k).SceneObject.Name == c.SceneObject.Name)
                {
                    twin = src.GetChild(k);
                    break;
                }
            }
            // A child without a namesake keeps its local pose and just follows its parent; among
            // several namesakes the first is used.
            if (twin != null)
            {
                CopyTransformsRecurse(twin, c);
            }
        }
    }

    /// <summary>Takes a living animal out of play without a kill (too far away, nowhere to stand).</summary>
    public void removeoffobj()
    {
        npcController?.StopMoving();
        npcController?.StopAllRoutines();
        // Signed off before recycling, so the registry and the spawner no longer hold an animal
        // that lies in the pool.
        LeavePlay();
        if (poolID > 0)
        {
            ObjectPool.For(Runtime)?.Recycle(poolID, SceneObject);
        }
    }

    public void checktrue()
    {
        // Opens the death branch without restoring health, so an animal at zero still ignores hits
        // until it is enabled again.
        check = true;
        if (GetComponent<NpcController>() is { } own)
        {
            own.HuntPlayer = false;
        }
        Log.Info("Check= true");
    }

    private void LeavePlay()
    {
        if (npcController == null)
        {
            return;
        }
        NpcRegistry.For(Runtime).Unregister(npcController);
        // Only a spawned animal with a known spawner has a second list to leave.
        if (npcController.Spawned && npcController.Spawner != null)
        {
            npcController.Spawner.Unregister(npcController);
        }
    }

    /// <summary>
    /// Normalizing a zero vector would give NaN and spoil the force; points closer than a millionth
    /// of a metre give no push instead.
    /// </summary>
    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
