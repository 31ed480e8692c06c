namespace SnowClear.Platform.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    // The step the bodies' damping was worked out for.
    private float _dampingStep;

    private float DampingStep => _dampingStep > 0f ? _dampingStep : FixedDeltaTime;

    /// <summary>
    /// Jitter damps velocity once per step, so drag turned into damping for one step size is
    /// wrong for another: at the bullet camera's tiny steps it would stop every body dead. When
    /// the step changes, every body's damping is worked out again for the new one.
    /// </summary>
    private void MatchDampingToStep(float dt)
    {
        if (dt <= 0f || dt == _dampingStep)
        {
            return;
        }
        _dampingStep = dt;
        foreach (var rb in _rigidbodies)
        {
            if (rb.Body != null)
            {
                rb.Body.Damping = (DragToDamping(rb.Drag), DragToDamping(rb.AngularDrag));
            }
        }
    }
}
