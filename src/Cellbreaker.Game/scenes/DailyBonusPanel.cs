/*
 * Builds the daily bonus dialog in code and hands its pieces to a `DailyBonus` component, which
 * does the running. `BuildCheck` comes first, ahead of the menu component, and sets up the update
 * check and the time service. `Build` then lays out the card, the highlight frame, the tiles and
 * the claimed stamps, and fills in the component's fields at the end. One index ties it together:
 * position i in `Tiles` is the day, the argument passed to `GiveBonus`, and the slot in both the
 * bonus and stamp arrays.
 */
using System.Collections.Immutable;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>The main menu's daily bonus: a calendar strip of four day tiles, and the clock pieces it needs.</summary>
public static class DailyBonusPanel
{
    public const float TileWidth = 210f, TileHeight = 250f, TileGap = 24f;

    /// <summary>
    /// Order is the day order. The amount is what the bonus carries and the text is only what the
    /// tile shows; neither is derived from the other, so change them together.
    /// </summary>
    private static readonly ImmutableArray<(DailyBonus.BonusType Type, int Amount, string AmountText, string Caption)> Tiles =
    [
        (DailyBonus.BonusType.Cash, Economy.FirstDayGift, "200", "COINS"),
        (DailyBonus.BonusType.LevelsUnlock, ProgressKeys.HighestListedMission, "ALL", "MISSIONS"),
        (DailyBonus.BonusType.MonsterUnlock, ProgressKeys.CharacterCount, "ALL 8", "CHARACTERS"),
        (DailyBonus.BonusType.RemoveAds, 1, "VIP", "BADGE"),
    ];

    /// <summary>
    /// The update check, which has to run before the menu stores its starting coins. Call it
    /// before the menu component is made.
    /// </summary>
    public static void BuildCheck(Host host)
    {
        new GameObject(host, "CheckLastBuild").AddComponent<CheckLastBuild>();
        TimeManagement.Ensure(host);
    }

    /// <summary>The panel (hidden until a tile is lit) and the component that runs it.</summary>
    public static DailyBonus Build(Transform canvas)
    {
        var host = canvas.Host;
        // The component lives on its own object rather than under the panel, so hiding the panel
        // does not deactivate it.
        var bonus = new GameObject(host, "DailyBonus").AddComponent<DailyBonus>();

        // Four tiles and three gaps: 4 * 210 + 3 * 24 = 912, which makes the card 1012 wide.
        float strip = Tiles.Length * TileWidth + (Tiles.Length - 1) * TileGap;
        var root = MenuUi.Modal(canvas, "DailyBonusPanel", new Vector2(strip + 100f, 520f), "DAILY BONUS", out var card);
        MenuUi.Label(card, "Hint", "Come back each day for a new reward.", 24, MenuUi.Top, new Vector2(0f, -80f), new Vector2(strip, 34f),
            colour: MenuUi.Muted, shadow: false);

        // Behind the strip: the frame that marks today's tile.
        var frame = MenuUi.Panel(card, "Today", MenuUi.Center, new Vector2(0f, -10f), new Vector2(TileWidth + 18f, TileHeight + 48f), MenuUi.Accent, 20f, shadow: false);
        // Decoration must not take the pointer, or it could swallow clicks meant for a tile; the
        // header and stamps are set the same way.
        frame.raycastTarget = false;
        MenuUi.Label(frame.transform, "Label", "TODAY", 20, MenuUi.Top, new Vector2(0f, -2f), new Vector2(TileWidth, 24f), colour: MenuUi.Dark, bold: true, shadow: false);
        frame.gameObject.SetActive(false);

        var tiles = new DailyBonus.Bonus[Tiles.Length];
        var stamps = new GameObject?[Tiles.Length];
        for (int i = 0; i < Tiles.Length; i++)
        {
            var (type, amount, amountText, caption) = Tiles[i];
            // Centres the row on the card: with four tiles the centres fall at -351, -117, 117 and
            // 351.
            float x = -strip * 0.5f + TileWidth * 0.5f + i * (TileWidth + TileGap);
            // The method is bound by name with the tile's index, so `GiveBonus` must keep
            // accepting an int.
            var tile = MenuUi.Button(card, "Day" + (i + 1), "", MenuUi.Center, new Vector2(x, -34f), new Vector2(TileWidth, TileHeight), MenuButtonStyle.Secondary)
                .Bind(bonus, nameof(DailyBonus.GiveBonus), i);
            // The page header of a calendar day.
            var header = MenuUi.Panel(tile.transform, "Header", MenuUi.Top, Vector2.Zero, new Vector2(TileWidth, 46f), Color.FromHex(0xC93A36), 14f, shadow: false);
            header.raycastTarget = false;
            MenuUi.Label(header.transform, "Day", "DAY " + (i + 1), 26, MenuUi.Center, Vector2.Zero, new Vector2(TileWidth, 40f), bold: true, shadow: false);
            if (type == DailyBonus.BonusType.Cash)
                MenuUi.Picture(tile.transform, "Icon", MenuArt.Get(host, MenuArt.Coin), MenuUi.Center, new Vector2(0f, 20f), new Vector2(74f, 74f));
            // Only cash tiles have a picture, so their amount drops to -44 to sit beneath it; the
            // others keep theirs near the middle.
            var amountLabel = MenuUi.Label(tile.transform, "Amount", amountText, 44, MenuUi.Center, new Vector2(0f, type == DailyBonus.BonusType.Cash ? -44f : 6f),
                new Vector2(TileWidth - 16f, 56f), colour: MenuUi.Accent, bold: true, shadow: false);
            MenuUi.Label(tile.transform, "Caption", caption, 24, MenuUi.Bottom, new Vector2(0f, 18f), new Vector2(TileWidth - 12f, 34f), bold: true, shadow: false);
            tiles[i] = new DailyBonus.Bonus { bonusType = type, bonusAmount = amount, bonusAmountText = amountLabel, bonusButton = tile };
        }
        // Stamps sit over the tiles, not under their buttons, so a tile's tint leaves them alone.
        for (int i = 0; i < Tiles.Length; i++)
        {
            // Read back from the finished tile, so a stamp follows if the row's layout changes.
            var at = RectTransform.Of(tiles[i].bonusButton!.gameObject).anchoredPosition;
            var stamp = MenuUi.Panel(card, "Claimed" + (i + 1), MenuUi.Center, at + new Vector2(0f, -10f), new Vector2(TileWidth - 20f, 54f), Color.FromHex(0x2FA35E), 12f);
            stamp.raycastTarget = false;
            MenuUi.Label(stamp.transform, "Text", "CLAIMED", 28, MenuUi.Center, Vector2.Zero, new Vector2(TileWidth - 24f, 48f), bold: true);
            stamp.gameObject.SetActive(false);
            stamps[i] = stamp.gameObject;
        }

        MenuUi.Button(card, "Later", "LATER", MenuUi.Bottom, new Vector2(0f, 24f), new Vector2(220f, 60f), MenuButtonStyle.Quiet, 24)
            .Bind(bonus, nameof(DailyBonus.HidePanel));
        root.SetActive(false);

        bonus.dailyBonusUIObject = root;
        bonus.dailyBonuses = tiles;
        bonus.claimedStamps = stamps;
        bonus.highlight = RectTransform.Of(frame.gameObject);
        return bonus;
    }
}
