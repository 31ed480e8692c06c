using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Machines;

/// <summary>
/// Turns the machines' sound flags into sounds: a loop while a part moves, a clunk when it hits
/// its stop, a scoop and the emptying loops. Each sound is an edge switch; its arm is true while
/// the sound is off and may start.
/// </summary>
public class AudioController : Script
{
    public bool ForExcavator;
    public bool ForTruck;
    public bool ForWheelLoader;
    public AudioSource? Source;

    /// <summary>0: boom limit; 1: arm, bucket, dump-bed and loader limits; 2: scoop.</summary>
    public AudioClip?[] ExcavatorAudio = [];

    public SceneObject? Excavatorcabsound;
    public SceneObject? ExBoomSound;
    public SceneObject? ExArmSound;
    public SceneObject? ExBucketSound;
    public SceneObject? BucketEmptySound;
    public SceneObject? BucketEmptySound1;
    public SceneObject? TruckBackSound;
    public SceneObject? TruckEmptySound;
    public SceneObject? TruckEmptySound1;

    public bool OnetimeCabSound = true;
    public bool OnetimeBoomSound = true;
    public bool OnetimeArmSound = true;
    public bool OnetimeLoaderArmSound = true;
    public bool OnetimeLoaderBucketSound = true;
    public bool OnetimeBucketSound = true;
    public bool OnetimeBucketFillingSound = true;
    public bool OnetimeBucketEmptingSound = true;
    public bool OnetimeTruckBackMovingSound = true;
    public bool OnetimeTruckEmptingSound = true;

    protected override void Update()
    {
        if (ForExcavator)
        {
            Labour();
            Loop(ref OnetimeCabSound, Excavatorcabsound, G.CabAudioMoving);
            Motion(ref OnetimeBoomSound, ExBoomSound, G.BoomAudioGoingUp, G.BoomAudioGoingDown, G.BoomAudiofullAngle, 0);
            Motion(ref OnetimeArmSound, ExArmSound, G.ArmAudioGoingUp, G.ArmAudioGoingDown, G.ArmAudiofullAngle, 1);
            Motion(ref OnetimeBucketSound, ExBucketSound, G.BucketAudioRotatingUp, G.BucketAudioRotatingDown, G.BucketAudiofullAngle, 1);
            if (OnetimeBucketFillingSound && G.BucketAudioFilling)
            {
                PlayOnce(2);
                OnetimeBucketFillingSound = false;
            }
            else if (!OnetimeBucketFillingSound && !G.BucketAudioFilling)
            {
                OnetimeBucketFillingSound = true;
            }
            // Chosen at each decision, so a level change picks the other loop when this one stops.
            Loop(ref OnetimeBucketEmptingSound, G.CurrLevelIndex == 6 ? BucketEmptySound1 : BucketEmptySound, G.BucketAudioEmpting);
        }
        if (ForTruck)
        {
            Motion(ref OnetimeTruckBackMovingSound, TruckBackSound, G.TruckAudioBackisGoingUp, G.TruckAudioBackisGoingDown, G.TruckAudiofullAngle, 1);
            Loop(ref OnetimeTruckEmptingSound, G.CurrLevelIndex == 7 ? TruckEmptySound1 : TruckEmptySound, G.TruckAudioEmpting);
        }
        if (ForWheelLoader)
        {
            Motion(ref OnetimeLoaderArmSound, ExArmSound, G.LoaderArmAudioGoingUp, G.LoaderArmAudioGoingDown, G.LoaderArmAudiofullAngle, 1);
            Motion(ref OnetimeLoaderBucketSound, ExBucketSound, G.LoaderBucketAudioRotatingUp, G.LoaderBucketAudioRotatingDown, G.LoaderBucketAudiofullAngle, 1);
        }
    }

    /// <summary>A loop that runs while a flag is up, with no clip at either edge.</summary>
    private VehicleController? _engine;

    /// <summary>The excavator's engine labours as its hydraulics work: harder with the bucket in the snow or lifting a load.</summary>
    private void Labour()
    {
        _engine ??= GetComponentInParent<VehicleController>();
        if (_engine == null)
        {
            return;
        }
        bool working = G.CabAudioMoving || G.BoomAudioGoingUp || G.BoomAudioGoingDown || G.ArmAudioGoingUp || G.ArmAudioGoingDown
            || G.BucketAudioRotatingUp || G.BucketAudioRotatingDown;
        bool heavy = G.bucketinGround || (G.bucketfilled && (G.BoomAudioGoingUp || G.ArmAudioGoingUp));
        _engine.HydraulicLoad = !working ? 0f : heavy ? 1f : 0.5f;
    }

    private static void Loop(ref bool arm, SceneObject? sound, bool on)
    {
        if (arm && on)
        {
            sound?.SetActive(true);
            arm = false;
        }
        else if (!arm && !on)
        {
            sound?.SetActive(false);
            arm = true;
        }
    }

    /// <summary>
    /// A moving part: its loop starts once when it moves off its limit, and stops when it comes
    /// to rest (silently) or reaches the limit (with the clunk).
    /// </summary>
    private void Motion(ref bool arm, SceneObject? sound, bool up, bool down, bool limit, int clip)
    {
        if (arm)
        {
            if ((up || down) && !limit)
            {
                sound?.SetActive(true);
                arm = false;
            }
        }
        else if ((!up && !down) || limit)
        {
            if (limit)
            {
                PlayOnce(clip);
            }
            sound?.SetActive(false);
            arm = true;
        }
    }

    private void PlayOnce(int clip)
    {
        if (clip < ExcavatorAudio.Length)
        {
            Source?.PlayOneShot(ExcavatorAudio[clip]);
        }
    }
}
