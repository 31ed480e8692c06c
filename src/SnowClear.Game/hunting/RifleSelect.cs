using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Hunting;

/// <summary>
/// The rifle choice panel's Select button: equips the rifle whose picture the carousel shows, keeps
/// the choice under "RifleChoice" and opens on it next time.
/// </summary>
public class RifleSelect : Script
{
    public const string ChoiceKey = "RifleChoice";

    public weapontoggler? toggler;
    public int rifleCount = 3;

    /// <summary>Told the chosen index when Select is pressed; the level frame equips that rifle.</summary>
    public Action<int>? onSelect;

    /// <summary>The stored choice, clamped to the rifles there are.</summary>
    public int Stored
    {
        get
        {
            int saved = Settings.GetInt(ChoiceKey);
            return saved >= 0 && saved < rifleCount ? saved : 0;
        }
    }

    protected override void Start()
    {
        int saved = Settings.GetInt(ChoiceKey);
        if (Settings.HasKey(ChoiceKey) && (saved < 0 || saved >= rifleCount))
        {
            Log.Info($"Settings: {ChoiceKey} = {saved} is not one of the {rifleCount} rifles; the first is shown.");
        }
        // Runs after the carousel's own first frame, which shows the first picture.
        if (toggler != null)
        {
            toggler.i = Stored;
            toggler.changer();
        }
    }

    public void Select()
    {
        int chosen = toggler?.i ?? 0;
        Settings.SetInt(ChoiceKey, chosen);
        onSelect?.Invoke(chosen);
    }
}
