using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>Creates its environment template where it stands, once, at creation.</summary>
public class Start1 : Script
{
    public SceneObject? Envirement;

    protected override void Awake()
    {
        if (Envirement != null)
        {
            Instantiate(Envirement, Transform.Position, Transform.Rotation);
        }
    }
}
