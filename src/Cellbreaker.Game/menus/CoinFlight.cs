using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// Put on a coin counter: when the balance rises, a handful of coins fly from where they were
/// earned (the middle of the screen unless told) into the counter. The coins are made once, over
/// everything else on the screen, and hidden between flights.
/// </summary>
public sealed class CoinFlight : Behaviour
{
    public const int CoinCount = 6;
    public const float FlightSeconds = 0.55f, Stagger = 0.07f;
    public const float CoinSize = 44f;

    /// <summary>Where the coins land; the counter's own rectangle when unset.</summary>
    public RectTransform? target;

    private readonly Image?[] _coins = new Image?[CoinCount];
    private int _seen = int.MinValue;
    private bool _made;

    /// <summary>Some coin is on its way.</summary>
    public bool IsFlying
    {
        get
        {
            for (int i = 0; i < _coins.Length; i++)
                if (_coins[i] is { IsDestroyed: false } c && c.gameObject.activeSelf) return true;
            return false;
        }
    }

    /// <summary>The coins of the flight, for a look at where they are.</summary>
    public IReadOnlyList<Image?> Coins => _coins;

    public override void Start()
    {
        target ??= GetComponent<RectTransform>();
        _seen = Wallet.Of(Host).Coins;
    }

    public override void Update()
    {
        int coins = Wallet.Of(Host).Coins;
        if (coins == _seen) return;
        bool earned = coins > _seen && _seen != int.MinValue;
        _seen = coins;
        if (earned) Fly(ScreenMiddle());
    }

    /// <summary>Coins just earned at <paramref name="screenPoint"/>: they fly from there, and the rise is not flown again.</summary>
    public void LaunchFrom(Vector2 screenPoint)
    {
        _seen = Wallet.Of(Host).Coins;
        Fly(screenPoint);
    }

    private Vector2 ScreenMiddle() => Host.Input.ScreenSize * 0.5f;

    private void Fly(Vector2 from)
    {
        if (!IsAlive(target) || !MakeCoins()) return;
        var to = target!.GetScreenRect().center;
        for (int i = 0; i < _coins.Length; i++)
        {
            var coin = _coins[i];
            if (coin is null || coin.IsDestroyed) continue;
            var rt = coin.rectTransform;
            Tween.Kill(rt);
            coin.gameObject.SetActive(true);
            // A small ring round the point they were earned at, so they leave one after another.
            float angle = i * (MathF.Tau / CoinCount);
            rt.position = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 26f;
            var go = coin.gameObject;
            Tween.Move(rt, to, FlightSeconds).SetDelay(i * Stagger).SetEase(Ease.InQuad).SetUnscaled()
                .SetTarget(rt).OnComplete(() => go.SetActive(false));
        }
    }

    private bool MakeCoins()
    {
        if (_made) return true;
        var canvas = GetComponentInParent<Canvas>();
        while (canvas is not null && !canvas.isRootCanvas)
        {
            var parent = canvas.transform.parent;
            canvas = parent?.gameObject.GetComponentInParent<Canvas>();
        }
        if (canvas is null) return false;
        var picture = MenuArt.Get(Host, MenuArt.Coin);
        for (int i = 0; i < _coins.Length; i++)
        {
            var go = new GameObject(Host, "FlyingCoin" + (i + 1));
            go.transform.SetParent(canvas.transform, false);
            RectTransform.Of(go).Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CoinSize, CoinSize));
            var image = go.AddComponent<Image>();
            image.sprite = picture;
            image.preserveAspect = true;
            image.raycastTarget = false;
            go.SetActive(false);
            _coins[i] = image;
        }
        _made = true;
        return true;
    }
}
