using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Game.Progress;

/// <summary>The player's coins, kept in the progress store; every balance read and change goes through here.</summary>
public readonly struct Wallet
{
    private readonly PreferenceStore _prefs;

    public Wallet(PreferenceStore prefs) => _prefs = prefs;

    public static Wallet Of(Host host) => new(host.Prefs);

    /// <summary>The stored balance (0 when none is stored).</summary>
    public int Coins
    {
        get => _prefs.GetInt(ProgressKeys.CashPref);
        set => _prefs.SetInt(ProgressKeys.CashPref, value);
    }

    /// <summary>Adds <paramref name="coins"/>; the balance stops at the limits of the stored number instead of wrapping round.</summary>
    public void Add(int coins) => Coins = Economy.Saturate((long)Coins + coins);

    /// <summary>
    /// Takes <paramref name="coins"/> whatever the balance (it may go below 0); callers that sell
    /// check <see cref="CanAfford"/> first. Like <see cref="Add"/>, it stops at the limits.
    /// </summary>
    public void Take(int coins) => Coins = Economy.Saturate((long)Coins - coins);

    public bool CanAfford(int price) => Coins >= price;

    /// <summary>A balance of exactly 0 gets the starting coins, so a new player has some.</summary>
    public void TopUpIfEmpty()
    {
        if (Coins == 0) Coins = Economy.StartingTopUp;
    }
}
