using System.Numerics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Hunting;

/// <summary>
/// A rifle of the choice as a smooth low-poly mesh painted per vertex: a shaped stock with its
/// pistol grip and butt pad, the action with its bolt handle and trigger guard, the barrel (with
/// a muzzle brake and a folded bipod on the long rifle) and the scope on two rings. It lies along
/// +z with the bore on the z axis and the muzzle at <see cref="MuzzleZ"/>; metres.
/// </summary>
public static class RifleModel
{
    /// <summary>Where the action begins and the barrel leaves it.</summary>
    public const float ActionStart = -0.07f, BarrelStart = 0.2f;

    /// <summary>The barrel's length past the action for a look.</summary>
    public static float BarrelLength(RifleLook look) => 0.3f + (look.Barrel / 400f);

    /// <summary>The muzzle's distance along the bore from the model's origin.</summary>
    public static float MuzzleZ(RifleLook look) => BarrelStart + BarrelLength(look);

    /// <summary>A new mesh of the look.</summary>
    public static Mesh Build(RifleLook look)
    {
        var loft = new AnimalLoft();
        var wood = look.Wood;
        var grain = new Color32((byte)(wood.R * 0.72f), (byte)(wood.G * 0.72f), (byte)(wood.B * 0.72f), 255);
        var steel = new Color32(58, 60, 66);
        var blued = new Color32(34, 36, 42);
        var rubber = new Color32(26, 24, 22);
        var glass = new Color32(90, 150, 205);
        static Ring R(float x, float y, float z, float w, float d, Color32? paint = null) => new(new Vector3(x, y, z), w, d, 0, Paint: paint);

        // The stock: a tall butt with a rubber pad, a slim wrist, the fore-end under the barrel.
        loft.Tube(
        [
            R(0f, -0.047f, -0.46f, 0.02f, 0.064f, rubber),
            R(0f, -0.047f, -0.445f, 0.021f, 0.066f, rubber),
            R(0f, -0.045f, -0.43f, 0.021f, 0.066f),
            R(0f, -0.036f, -0.3f, 0.02f, 0.056f),
            R(0f, -0.022f, -0.17f, 0.017f, 0.036f),
            R(0f, -0.024f, -0.1f, 0.017f, 0.038f),
            R(0f, -0.02f, -0.03f, 0.02f, 0.03f),
            R(0f, -0.019f, 0.12f, 0.02f, 0.025f),
            R(0f, -0.016f, 0.3f, 0.017f, 0.02f),
            R(0f, -0.014f, 0.33f, 0.013f, 0.015f),
        ], 8, wood, grain, Vector3.UnitX);
        // The pistol grip, sloping back under the wrist.
        loft.Tube([R(0f, -0.04f, -0.115f, 0.016f, 0.024f), R(0f, -0.08f, -0.135f, 0.016f, 0.022f), R(0f, -0.112f, -0.15f, 0.017f, 0.022f)], 7, wood, grain, Vector3.UnitX);
        // The action, its bolt handle out to the right with a round knob.
        loft.Tube([R(0f, 0.006f, ActionStart, 0.016f, 0.016f), R(0f, 0.006f, -0.05f, 0.017f, 0.017f), R(0f, 0.006f, 0.18f, 0.017f, 0.017f), R(0f, 0.006f, BarrelStart, 0.015f, 0.015f)], 8, steel, blued, Vector3.UnitX);
        loft.Tube([R(0.012f, 0.008f, 0.0f, 0.005f, 0.005f), R(0.04f, 0.0f, -0.01f, 0.0045f, 0.0045f), R(0.055f, -0.012f, -0.015f, 0.009f, 0.009f), R(0.058f, -0.02f, -0.016f, 0.004f, 0.004f)], 6, steel, blued, Vector3.UnitY);
        // The trigger guard as a loop under the action, and the trigger in it.
        loft.Tube([R(0f, -0.015f, -0.075f, 0.005f, 0.003f), R(0f, -0.05f, -0.07f, 0.005f, 0.003f), R(0f, -0.056f, -0.035f, 0.005f, 0.003f), R(0f, -0.05f, 0.0f, 0.005f, 0.003f), R(0f, -0.02f, 0.01f, 0.005f, 0.003f)], 5, blued, blued, Vector3.UnitX);
        loft.Tube([R(0f, -0.018f, -0.04f, 0.003f, 0.004f), R(0f, -0.038f, -0.045f, 0.003f, 0.004f), R(0f, -0.045f, -0.055f, 0.002f, 0.003f)], 5, blued, blued, Vector3.UnitX);

        float barrel = BarrelLength(look);
        float muzzle = BarrelStart + barrel;
        loft.Tube([R(0f, 0f, BarrelStart - 0.01f, 0.014f, 0.014f), R(0f, 0f, BarrelStart + (barrel * 0.3f), 0.012f, 0.012f), R(0f, 0f, muzzle, 0.0095f, 0.0095f, blued)], 8, blued, blued, Vector3.UnitX, new Color32(10, 10, 12));
        if (look.Braced)
        {
            // A muzzle brake with its ports, and a bipod folded forward under the fore-end.
            loft.Tube([R(0f, 0f, muzzle - 0.055f, 0.015f, 0.015f), R(0f, 0f, muzzle - 0.03f, 0.017f, 0.017f), R(0f, 0f, muzzle - 0.02f, 0.012f, 0.012f), R(0f, 0f, muzzle, 0.016f, 0.016f)], 8, steel, blued, Vector3.UnitX, new Color32(10, 10, 12));
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                loft.Tube([R(side * 0.012f, -0.032f, 0.29f, 0.005f, 0.005f), R(side * 0.014f, -0.036f, 0.42f, 0.004f, 0.004f), R(side * 0.014f, -0.036f, 0.46f, 0.006f, 0.006f, rubber)], 5, steel, blued, Vector3.UnitY);
            }
        }

        // The scope over the action: eyepiece bell, tube, objective bell with its blue lens.
        float length = look.ScopeLength / 400f;
        float tube = 0.0125f + (look.ScopeGirth * 0.003f);
        float bell = 0.02f + (look.ScopeGirth * 0.006f);
        float s0 = 0.07f - (length / 2f), s1 = s0 + length;
        const float y = 0.054f;
        loft.Tube(
        [
            R(0f, y, s0, 0.017f, 0.017f, new Color32(22, 30, 44)),
            R(0f, y, s0 + 0.004f, 0.019f, 0.019f),
            R(0f, y, s0 + 0.04f, 0.018f, 0.018f),
            R(0f, y, s0 + 0.06f, tube, tube),
            R(0f, y, s1 - 0.07f, tube, tube),
            R(0f, y, s1 - 0.035f, bell, bell),
            R(0f, y, s1, bell, bell),
        ], 10, blued, blued, Vector3.UnitX, glass);
        // The turret on top, then two rings on their bases, clamped where the tube is slim.
        float mid = (s0 + s1) / 2f;
        loft.Tube([R(0f, y + tube - 0.002f, mid, 0.009f, 0.009f), R(0f, y + tube + 0.012f, mid, 0.01f, 0.01f)], 8, steel, blued, Vector3.UnitZ, steel);
        float first = s0 + 0.065f, last = s1 - 0.075f;
        foreach (float at in (ReadOnlySpan<float>)[first + ((last - first) * 0.2f), first + ((last - first) * 0.8f)])
        {
            loft.Tube([R(0f, y, at - 0.008f, tube + 0.004f, tube + 0.004f), R(0f, y, at + 0.008f, tube + 0.004f, tube + 0.004f)], 10, steel, steel, Vector3.UnitX, steel);
            loft.Tube([R(0f, 0.02f, at, 0.007f, 0.009f), R(0f, y - tube, at, 0.007f, 0.009f)], 6, steel, blued, Vector3.UnitX, steel);
        }
        return loft.Build("Rifle " + look.Barrel + "/" + look.ScopeLength);
    }
}
