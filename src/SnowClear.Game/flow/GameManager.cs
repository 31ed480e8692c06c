using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>The flight kit's score and kill counter; its game over hands the HUD to its dead mode.</summary>
public class GameManager : Script
{
    public int Score;
    public int Killed;

    protected override void Start()
    {
        Score = 0;
        Killed = 0;
    }

    public void AddScore(int score)
    {
        Score += score;
        Killed += 1;
    }

    public void GameOver()
    {
        var ui = FindObjectOfType<GameUI>();
        if (ui != null)
        {
            ui.Mode = 1;
        }
    }
}
