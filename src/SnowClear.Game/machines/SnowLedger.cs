using System.Globalization;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Machines;

/// <summary>
/// Where the level's snow went, in cubic metres: dug out of the heap or the drift, held in the
/// excavator's bucket, the loader's blade and the truck's bed, tipped at the dump, spilled on the
/// ground, and fallen back as fresh snow. Every move takes from one column what it adds to another,
/// so dug always equals held + dumped + spilled.
/// </summary>
public class SnowLedger : Script
{
    /// <summary>What one scoop of the excavator's bucket takes: three fill the truck's bed.</summary>
    public const float BucketVolume = 4.2f;

    /// <summary>What one piece of the road's drift is in the loader's blade.</summary>
    public const float PieceVolume = 0.3f;

    /// <summary>Packed snow, kg per cubic metre: what the bed's load weighs on the truck.</summary>
    public const float Density = 450f;

    public float Dug;
    public float Bucket;
    public float Blade;
    public float Bed;
    public float Dumped;
    public float Spilled;
    public float Fallen;

    /// <summary>The part of <see cref="Spilled"/> the loader's blade pushed off the road into the berm.</summary>
    public float Bermed;

    /// <summary>The working HUD's figures, in the order of <see cref="HudColumns"/>; each shows a number from a table made before play.</summary>
    public Text?[] hudValues = [];

    /// <summary>The HUD row the figures sit in: shown in work mode, where the snow moves (driving shows the speed there).</summary>
    public SceneObject? hudRow;

    /// <summary>The columns of the working HUD's line.</summary>
    public static readonly string[] HudColumns = ["dug m³", "bucket", "truck", "dumped", "spilled"];

    // "0.0" to "99.9" (German "0,0"): the figures the HUD shows, made once so play builds no strings.
    private static readonly string[] s_tenths = [.. Enumerable.Range(0, 1000).Select(i => (i / 10f).ToString("F1", CultureInfo.InvariantCulture))];
    private static readonly string[] s_tenthsComma = [.. s_tenths.Select(t => t.Replace('.', ','))];

    private bool _logged;

    public float Held => Bucket + Blade + Bed;

    /// <summary>What the player put where it belongs: in the truck or on the dump, or pushed off the road.</summary>
    public float Moved => Bed + Dumped + Blade + Bermed;

    /// <summary>dug − (held + dumped + spilled): zero to rounding.</summary>
    public float Imbalance => Dug - (Held + Dumped + Spilled);

    /// <summary>A truck that starts the level loaded carries snow dug before it.</summary>
    public void StartLoaded(float volume)
    {
        Dug += volume;
        Bed += volume;
    }

    public void Scoop(float volume)
    {
        Dug += volume;
        Bucket += volume;
    }

    /// <summary>The bucket empties into the bed; a bed that is already full lets it fall over its sides.</summary>
    public float DropInTruck(bool bedFull)
    {
        float v = Bucket;
        Bucket = 0f;
        if (bedFull)
        {
            Spilled += v;
        }
        else
        {
            Bed += v;
        }
        return v;
    }

    /// <summary>The bucket empties over open ground: its load lies where it falls.</summary>
    public float Spill()
    {
        float v = Bucket;
        Bucket = 0f;
        Spilled += v;
        return v;
    }

    /// <summary>Part of the bed's load slides out at the dump.</summary>
    public void Tip(float share)
    {
        float v = share >= 1f ? Bed : Bed * Math.Clamp(share, 0f, 1f);
        Bed -= v;
        Dumped += v;
    }

    /// <summary>The loader's blade takes a piece of the drift off the road.</summary>
    public void Plough(float volume)
    {
        Dug += volume;
        Blade += volume;
    }

    /// <summary>The loader's full blade pushes a piece off the road into the berm beside it.</summary>
    public void PloughAside(float volume)
    {
        Dug += volume;
        Spilled += volume;
        Bermed += volume;
    }

    // The first figures are shown before play; after that a figure changes only when snow moves.
    protected override void Start() => LateUpdate();

    protected override void LateUpdate()
    {
        if (hudRow != null && hudRow.ActiveSelf == G.OnDrive)
        {
            hudRow.SetActive(!G.OnDrive);
        }
        Show(0, Dug);
        Show(1, Bucket + Blade);
        Show(2, Bed);
        Show(3, Dumped);
        Show(4, Spilled);
    }

    private void Show(int column, float value)
    {
        if ((uint)column < (uint)hudValues.Length && hudValues[column] is { } text)
        {
            int tenths = Math.Clamp((int)MathF.Round(value * 10f), 0, s_tenths.Length - 1);
            text.Content = (Words.Current == Language.German ? s_tenthsComma : s_tenths)[tenths];
        }
    }


    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"snow ledger: dug {Dug:F1} m³, held {Held:F1}, dumped {Dumped:F1}, spilled {Spilled:F1}, fallen {Fallen:F1}");

    /// <summary>The ledger's line, once a level, when it ends.</summary>
    public void LogOnce()
    {
        if (!_logged)
        {
            _logged = true;
            Log.Info(Line());
        }
    }
}
