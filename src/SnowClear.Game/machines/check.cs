/*
 * Places the object on the straight line between two poses. A call to up() sets manage, after
 * which Update repeats up() each frame, while down() places the object once per call.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Machines;

/// <summary>A lift between two poses, raised and lowered by HUD buttons.</summary>
public class check : Script
{
    public Transform? startpos;
    public Transform? endpos;
    public bool manage;
    public bool manage1;

    public void up()
    {
        Log.Info("Up");
        manage = true;
        // Without both poses the flag is still set but nothing moves; only position is blended,
        // never rotation.
        if (startpos != null && endpos != null)
        {
            Transform.Position = Vector3.Lerp(startpos.Position, endpos.Position, Mathf.Clamp01(5f * Time.DeltaTime));
        }
    }

    public void down()
    {
        manage1 = true;
        Log.Info("down");
        if (startpos != null && endpos != null)
        {
            Transform.Position = Vector3.Lerp(endpos.Position, startpos.Position, Mathf.Clamp01(Time.Time));
        }
    }

    protected override void Update()
    {
        if (manage)
        {
            up();
        }
    }
}
