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

    /// <summary>Takes up the coins and play time of the code this one replaced.</summary>
    public static void Restore(int coins, float playSeconds)
    {
        Coins = coins;
        PlaySeconds = playSeconds;
        CoinsChanged?.Invoke();
    }

    public static void AddCoins(int amount)
    {
        Coins += amount;
        CoinsChanged?.Invoke();
    }
}
