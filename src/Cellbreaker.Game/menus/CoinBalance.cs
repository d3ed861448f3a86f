/*
 * Update polls the wallet and compares coins and prefix with the pair last written, so an
 * unchanged frame builds no string.
 */
using System.Globalization;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>Shows the coin balance in a text, rewritten only when the balance changes.</summary>
public sealed class CoinBalance : Behaviour
{
    public Text? label;
    public string prefix = "";

    /// <summary>
    /// Starts at a value no ordinary balance has, so the first Update writes the label even at 0
    /// coins.
    /// </summary>
    private int _shown = int.MinValue;
    private string _shownPrefix = "";

    public override void Awake() => label ??= GetComponent<Text>();

    public override void Update()
    {
        if (!IsAlive(label)) return;
        int cash = Wallet.Of(Host).Coins;
        if (cash == _shown && ReferenceEquals(prefix, _shownPrefix)) return;
        _shown = cash;
        _shownPrefix = prefix;
        label!.text = prefix + cash.ToString(CultureInfo.InvariantCulture);
    }
}
