using SnowClear.Game.Controls;
using SnowClear.Game.Flow;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>
/// Ends a hunt that can no longer be won: once the last round is fired, no bullet is still in the
/// air and deer are still to be taken, the level fails after a short pause, as a wall crash does.
/// </summary>
public class OutOfRounds : Script
{
    public ActionCamraControl? bulletCam;
    public float delay = 3f;
    private bool _called;

    protected override void Update()
    {
        if (_called || Time.TimeScale == 0f || FPSInputControllerMobile.bulletCount > 0)
        {
            return;
        }
        var counter = ObjectiveCounter.instance;
        if (counter == null || !counter.Started || counter.Enemies <= 0 || bulletCam is { shoot: true })
        {
            return;
        }
        _called = true;
        LevelProgress.NoteFailure(FailCause.OutOfRounds);
        Log.Info("Out of rounds");
        GameManager1.instance?.OnFailAfter(delay);
    }
}
