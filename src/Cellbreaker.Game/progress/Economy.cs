namespace Cellbreaker.Game.Progress;

/// <summary>The coin amounts the game fixes; prices and rewards set per scene live on their screens.</summary>
public static class Economy
{
    /// <summary>Given when the main menu finds a balance of exactly 0, so a new player starts with it.</summary>
    public const int StartingTopUp = 100;

    /// <summary>For each non-player character that dies through its health component.</summary>
    public const int KillReward = 50;

    public const int RewardedInterstitialReward = 100;

    /// <summary>Free-coins reward of a menu screen whose scene sets no amount of its own.</summary>
    public const int DefaultFreeCoinsOnVideo = 50;

    public const int FirstDayGift = 200;

    /// <summary>Added or taken by the main menu's coin buttons.</summary>
    public const int CoinButtonStep = 1000;

    public const int Gun4Price = 100;
    public const int Gun5Price = 300;

    /// <summary>The open-all-levels button needs exactly this balance and takes none of it.</summary>
    public const int OpenAllLevelsBalance = 10000;

    public const int LevelRewardBase = 550;
    public const int LevelRewardPerTarget = 50;
    public const int LevelRewardPerHealth = 2;

    /// <summary>A balance worked out in a wider number, brought back within what the store keeps.</summary>
    public static int Saturate(long coins) => (int)Math.Clamp(coins, int.MinValue, int.MaxValue);

    /// <summary>Coins for a won level: 550 + 50 × targets + 2 × health, health truncated toward zero.</summary>
    public static int LevelReward(int targetCount, float playerHealth)
        => LevelRewardBase + LevelRewardPerTarget * targetCount + LevelRewardPerHealth * (int)playerHealth;
}
