namespace SnowClear.Game.State;

/// <summary>The settings-store keys of the game's progress and choices, all integers read with default 0.</summary>
public static class SettingKeys
{
    /// <summary>How many levels of each group are open, group 1 to 4.</summary>
    public const string Tank1 = "Tank1";
    public const string Tank2 = "Tank2";
    public const string Tank3 = "Tank3";
    public const string Tank4 = "Tank4";
    public const string LevelOpen = "LevelOpen";
    public const string Mode = "Mode";
    public const string Enviroment = "Enviroment";
    public const string Rated = "Rated";
    public const string RateSeen = "RateSeen";
    public const string onfail = "onfail";
    public const string InventoryStoredToLoad = "InventoryStoredToLoad";
    public const string ConsentAd = "ConsentAd";
    /// <summary>The answer to the advert question: 1 personalised, 0 general.</summary>
    public const string ConsentPersonalised = "ConsentPersonalised";

    /// <summary>1 once the first working level has shown its instruction panel.</summary>
    public const string InstructionsSeen = "InstructionsSeen";

    // The player's options, the key lists and the progress on the cards keep their own keys, with
    // their defaults and ranges: PlayerSettings, ControlBindings and LevelProgress.
}
