/*
 * Creates the plain-coloured materials that procedural models draw with. Each property is get-only
 * with an initialiser, so its material is made once, when the palette is constructed, and later
 * reads return that same object. Parts that use the same property therefore share one material,
 * and a change made for one part would show on the others. A surface that must change on its own
 * needs its own Material, as the paint shop's cab and door have.
 */
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content;

/// <summary>Shared materials of the game's procedural models; one instance per scene build.</summary>
public sealed class Palette
{
    public Material MachineYellow { get; } = new("Machine yellow", Color.FromBytes(238, 178, 32));
    public Material TruckRed { get; } = new("Truck red", Color.FromBytes(196, 58, 40));
    public Material Steel { get; } = new("Steel", Color.FromBytes(72, 76, 84));
    public Material DarkSteel { get; } = new("Dark steel", Color.FromBytes(42, 44, 50));
    public Material Rubber { get; } = new("Rubber", Color.FromBytes(26, 26, 28));
    public Material Glass { get; } = new("Glass", Color.FromBytes(70, 105, 140));
    public Material Chrome { get; } = new("Chrome", Color.FromBytes(190, 196, 204));
    public Material Lamp { get; } = new("Lamp", Color.FromBytes(255, 236, 170));
    public Material Snow { get; } = new("Snow", Color.FromBytes(244, 247, 252));
    public Material PackedSnow { get; } = new("Packed snow", Color.FromBytes(222, 230, 240));
    public Material Bark { get; } = new("Bark", Color.FromBytes(84, 60, 40));
    public Material Pine { get; } = new("Pine", Color.FromBytes(34, 78, 52));
    public Material Concrete { get; } = new("Concrete", Color.FromBytes(150, 150, 146));
    public Material Asphalt { get; } = new("Asphalt", Color.FromBytes(70, 72, 76));
    public Material Brick { get; } = new("Brick", Color.FromBytes(150, 82, 62));
    public Material Roof { get; } = new("Roof", Color.FromBytes(70, 60, 70));
    public Material WarningStripe { get; } = new("Warning", Color.FromBytes(230, 120, 20));
}
