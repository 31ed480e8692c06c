using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Effects;

/// <summary>Left on menu decorations by the designers; it does nothing.</summary>
public class Cube_Totator : Script
{
}
