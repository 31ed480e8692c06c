using SnowClear.Game.State;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>
/// The first start of a working level opens the level flow's instruction panel (the how-to-play
/// page of the machine) once; the "?" button stays to open it again.
/// </summary>
public class FirstInstructions : Script
{
    public const string SeenKey = SettingKeys.InstructionsSeen;

    public HowToPlay? help;
    public int helpPage;

    protected override void Start()
    {
        var manager = GameManager1.instance;
        if (manager == null || GlobalScripts.CurrLevelIndex is not (2 or 6))
        {
            return;
        }
        manager.instructionButton?.SetActive(true);
        if (Settings.GetInt(SeenKey) != 0)
        {
            return;
        }
        Settings.SetInt(SeenKey, 1);
        if (help != null)
        {
            help.page = helpPage;
        }
        manager.firsttime();
    }
}
