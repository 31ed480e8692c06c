using System.Globalization;
using SnowClear.Game.State;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>
/// Opens photo mode to a level while it is on screen (its key, the pause panel's Photo button)
/// and names the pictures after the level.
/// </summary>
public class PhotoModeSwitch : Script
{
    protected override void OnEnable()
    {
        int level = GlobalScripts.CurrLevelIndex;
        Runtime.Photo.Subject = LevelNames.ForFile(level, LevelNames.IsFreeBattle(level, Settings.GetInt(SettingKeys.Mode)));
        Runtime.Photo.Available = true;
    }

    protected override void OnDisable() => Runtime.Photo.Available = false;

    /// <summary>The pause panel's Photo button.</summary>
    public void OnTapPhoto() => Runtime.Photo.Enter();
}
