using System.Runtime.CompilerServices;
using SnowClear.Game.Flow;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content;

/// <summary>
/// The paint shop's work as every dump truck wears it: the colour picked (under
/// <see cref="PaintShop.ColourKey"/>) on the cab and the bed, and the painted door
/// (<see cref="PaintShop.DoorFile"/>) on both cab doors. One door texture and one pair of
/// materials per settings folder, so what is painted in the shop shows on the trucks at once.
/// </summary>
public static class TruckPaint
{
    private static readonly ConditionalWeakTable<SettingsStore, Work> s_work = [];

    private sealed class Work
    {
        public required Texture2D Door;
        public required Material Body;
        public required Material DoorPaint;
    }

    /// <summary>The painted door, read from the settings folder the first time it is asked for.</summary>
    public static Texture2D Door(SettingsStore settings) => For(settings).Door;

    /// <summary>The bodywork's paint, in the colour the settings hold now.</summary>
    public static Material Bodywork(SettingsStore settings)
    {
        var work = For(settings);
        work.Body.Color = work.DoorPaint.Color = Colour(settings);
        return work.Body;
    }

    /// <summary>The doors' paint: the painted door tinted the truck's colour.</summary>
    public static Material DoorPaint(SettingsStore settings)
    {
        var work = For(settings);
        work.Body.Color = work.DoorPaint.Color = Colour(settings);
        return work.DoorPaint;
    }

    /// <summary>The colour the settings name; a stray value is the first colour (the shop says so when it opens).</summary>
    public static Color Colour(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        int i = settings.GetInt(PaintShop.ColourKey);
        return PaintCorner.Paints[i >= 0 && i < PaintCorner.Paints.Length ? i : 0].Colour;
    }

    private static Work For(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        lock (s_work)
        {
            if (!s_work.TryGetValue(settings, out var work))
            {
                var door = PaintCorner.DoorTexture();
                // A door that cannot be read stays clean here; the shop tells why and keeps the file aside.
                if (settings.ReadFile(PaintShop.DoorFile, out _) is { } file && TexturePng.DecodeInto(file, door) != null)
                {
                    door = PaintCorner.DoorTexture();
                }
                door.Apply();
                work = new Work
                {
                    Door = door,
                    Body = new Material("Truck paint", Colour(settings)),
                    DoorPaint = new Material("Truck door paint", Colour(settings)) { MainTexture = door },
                };
                s_work.Add(settings, work);
            }
            return work;
        }
    }
}
