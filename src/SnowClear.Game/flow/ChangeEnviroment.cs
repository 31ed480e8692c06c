/*
 * On start, limits the stored weather choice to 0 to 3, saving any correction, and passes it to
 * the sky switcher on the same object, if there is one.
 */
using SnowClear.Game.State;
using SnowClear.Platform.Kits.SkyEnvironmentSwitcher;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>Puts up the weather chosen on the mode screen ("Enviroment", 0 to 3).</summary>
public class ChangeEnviroment : Script
{
    protected override void Start()
    {
        if (Settings.GetInt(SettingKeys.Enviroment) < 0)
        {
            Settings.SetInt(SettingKeys.Enviroment, 0);
        }
        if (Settings.GetInt(SettingKeys.Enviroment) > 3)
        {
            Settings.SetInt(SettingKeys.Enviroment, 3);
        }
        int v = Settings.GetInt(SettingKeys.Enviroment);
        var switcher = GetComponent<SkyEnvironmentSwitcher>();
        if (switcher == null)
        {
            return;
        }
        switcher.StartIndex = v;
        // Stored choices count from zero and scene names from one: choice 0 asks for SpaceScene1,
        // choice 3 for SpaceScene4.
        switcher.Switch("SpaceScene" + (v + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
