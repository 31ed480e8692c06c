using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Machines;

/// <summary>
/// The bucket's outline on the working HUD: it turns to the scoop colour while the bucket stands
/// inside its filling angle and to the tipping colour inside its emptying angle, so the player sees
/// when a pass through the snow will fill it.
/// </summary>
public class ScoopAngleCue : Script
{
    public static readonly Color Idle = new(0.62f, 0.66f, 0.72f);
    public static readonly Color Scoop = new(0.25f, 0.85f, 0.35f);
    public static readonly Color Tip = new(0.95f, 0.6f, 0.15f);

    public static string ScoopText => Words.Get("hud.scoop_cue.scoop");
    public static string TipText => Words.Get("hud.scoop_cue.tip");
    public static string IdleText => Words.Get("hud.scoop_cue.idle");

    /// <summary>The outline's parts: the walls and the floor of the bucket.</summary>
    public Image?[] outline = [];

    public Text? label;

    protected override void Update()
    {
        var (color, text) = G.RequiredAngleFill ? (Scoop, ScoopText) : G.RequiredAngleEmpty ? (Tip, TipText) : (Idle, IdleText);
        foreach (var part in outline)
        {
            if (part != null)
            {
                part.Color = color;
            }
        }
        if (label != null)
        {
            label.Content = text;
            label.Color = color;
        }
    }
}
