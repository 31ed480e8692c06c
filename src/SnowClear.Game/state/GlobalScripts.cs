/*
 * Holds the game's shared state as plain public static fields: any code can read or write them,
 * and nothing here raises an event, so a reader learns of a change only by looking at the field
 * again. No field is derived from another, so related flags agree only if their writers set them
 * together. Starting values stand in two places, the field initialisers and ResetForTests, and the
 * two must be kept the same.
 */
namespace SnowClear.Game.State;

/// <summary>
/// Shared flags and counters through which the machine scripts, the rigs, the sounds and the
/// level flow talk without holding references. One copy per process; scene loads leave it alone.
/// </summary>
public static class GlobalScripts
{
    // Level and menus.
    public static int CurrLevelIndex = 1;
    public static int tweenCheck;
    public static int DriveSetting = 2;
    public static bool OnDrive;

    // Excavator bucket.
    public static bool RequiredAngleFill;
    public static bool RequiredAngleEmpty;
    public static bool bucketfilled;
    /// <summary>
    /// Starts true while bucketfilled starts false. They are independent fields: setting one leaves
    /// the other as it was, so a writer has to change both.
    /// </summary>
    public static bool bucketEmpty = true;
    public static bool bucketMoved;
    public static bool bucketinGround;
    public static bool bucketinTruck;
    public static bool LoaderbucketinGround;

    // Truck.
    public static bool TruckisFull;
    /// <summary>
    /// Paired with TruckisFull in the same way; both being false is also possible, which can stand
    /// for a part load.
    /// </summary>
    public static bool TruckisEmpty = true;
    public static bool TruckEmptyAngle;
    public static bool TruckfullAngle;
    public static bool SuccessCondition;

    // Loader bucket.
    public static bool LoaderRequiredAngleFill;
    public static bool LoaderRequiredAngleEmpty;

    // Sound flags.
    public static bool CabAudioMoving;
    /// <summary>
    /// The sound flags hold their value until something writes false; reading one does not clear
    /// it, and raising an "Up" flag does not lower its "Down" partner.
    /// </summary>
    public static bool BoomAudioGoingUp;
    public static bool BoomAudioGoingDown;
    public static bool BoomAudiofullAngle;
    public static bool ArmAudioGoingUp;
    public static bool ArmAudioGoingDown;
    public static bool ArmAudiofullAngle;
    public static bool BucketAudioRotatingUp;
    public static bool BucketAudioRotatingDown;
    public static bool BucketAudiofullAngle;
    public static bool BucketAudioFilling;
    public static bool BucketAudioEmpting;
    public static bool TruckAudioBackisGoingUp;
    public static bool TruckAudioBackisGoingDown;
    public static bool TruckAudiofullAngle;
    public static bool TruckAudioEmpting;
    public static bool LoaderArmAudioGoingUp;
    public static bool LoaderArmAudioGoingDown;
    public static bool LoaderArmAudiofullAngle;
    public static bool LoaderBucketAudioRotatingUp;
    public static bool LoaderBucketAudioRotatingDown;
    public static bool LoaderBucketAudiofullAngle;

    /// <summary>Puts every member back to its first-use default. For a fresh run: play itself never resets it.</summary>
    public static void ResetForTests()
    {
        // Level 1, not int's zero, matching the initialiser.
        CurrLevelIndex = 1;
        tweenCheck = 0;
        DriveSetting = 2;
        OnDrive = false;
        RequiredAngleFill = RequiredAngleEmpty = false;
        bucketfilled = false;
        // Kept out of the chained assignments because it returns to true.
        bucketEmpty = true;
        bucketMoved = bucketinGround = bucketinTruck = LoaderbucketinGround = false;
        TruckisFull = false;
        TruckisEmpty = true;
        TruckEmptyAngle = TruckfullAngle = SuccessCondition = false;
        LoaderRequiredAngleFill = LoaderRequiredAngleEmpty = false;
        CabAudioMoving = false;
        BoomAudioGoingUp = BoomAudioGoingDown = BoomAudiofullAngle = false;
        ArmAudioGoingUp = ArmAudioGoingDown = ArmAudiofullAngle = false;
        BucketAudioRotatingUp = BucketAudioRotatingDown = BucketAudiofullAngle = false;
        BucketAudioFilling = BucketAudioEmpting = false;
        TruckAudioBackisGoingUp = TruckAudioBackisGoingDown = TruckAudiofullAngle = TruckAudioEmpting = false;
        LoaderArmAudioGoingUp = LoaderArmAudioGoingDown = LoaderArmAudiofullAngle = false;
        // A field added to the class keeps its value through a reset unless it is assigned in this
        // method too.
        LoaderBucketAudioRotatingUp = LoaderBucketAudioRotatingDown = LoaderBucketAudiofullAngle = false;
    }
}
