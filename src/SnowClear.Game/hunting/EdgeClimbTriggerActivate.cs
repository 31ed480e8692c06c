using SnowClear.Platform.Runtime;

namespace SnowClear.Game;

/// <summary>Switches on another volume the first time anything enters this one; it stays on.</summary>
public class EdgeClimbTriggerActivate : Script
{
    public BoxCollider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate != null)
        {
            triggerToActivate.Enabled = true;
        }
    }
}
