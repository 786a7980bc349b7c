namespace HotFix_Tarn.Game;

/// <summary>What the player has: coins that a routine pays out over time, and the play time.</summary>
public static class GameState
{
    public const int StartCoins = 100;

    public static int Coins { get; private set; } = StartCoins;

    public static float PlaySeconds { get; set; }

    public static event Action? CoinsChanged;

    public static void Reset()
    {
        Coins = StartCoins;
        PlaySeconds = 0;
        CoinsChanged = null;
    }

    public static void AddCoins(int amount)
    {
        Coins += amount;
        CoinsChanged?.Invoke();
    }
}
