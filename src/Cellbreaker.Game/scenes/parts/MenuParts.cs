using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>Pieces several menu scenes share: the terms dialogue, the music keeper, the header bar.</summary>
public static class MenuParts
{
    public const string ButtonClip = "button";
    public const string MusicClip = "menuMusic";
    public const string PrivacyLink = "privacy";

    public const string TermsText =
        "Cellbreaker is free to play. It is paid for by advertising: banners, short videos between " +
        "screens, and rewards when you choose to watch a video.\n\n" +
        "With your permission our advertising partner may use an identifier of this computer to show " +
        "ads that suit you better. If you say no, you keep every feature of the game; the ads you see " +
        "are simply not personalised.\n\n" +
        "Your progress, coins and characters are kept on this computer only. You can change your answer " +
        "at any time in Settings. Read our <color=#F5A300><link=\"" + PrivacyLink + "\">Privacy Policy</link></color> " +
        "for the details.";

    public static AudioClip? Clip(Host host, string name) => host.Resources.Load<AudioClip>(name);

    /// <summary>The ads facade and the ad network it talks to, made once and kept for the whole run.</summary>
    public static AdsManagerWrapper EnsureAds(Host host)
    {
        var network = host.Resources.Load<AdNetwork>(AdNetwork.ResourceName)
            ?? new AdNetwork(AdNetworkSettings.From(GameSettings.For(host)), log: host.Log).AttachTo(host);
        return AdsManagerWrapper.Build(host, network);
    }

    /// <summary>The object that keeps the menu music going across the menu scenes.</summary>
    public static GameObject MusicKeeper(Host host)
    {
        var go = new GameObject(host, BackGroundMusic.ObjectName);
        // The keeper first: a second copy removes itself before its music could start.
        go.AddComponent<BackGroundMusic>();
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(host, MusicClip);
        source.loop = true;
        source.channel = AudioChannel.Music;
        source.volume = 0.45f;
        source.playOnAwake = true;
        return go;
    }

    /// <summary>
    /// The terms-and-consent dialogue with its yes and no buttons bound to <paramref name="consent"/>.
    /// Starts hidden.
    /// </summary>
    public static GameObject TermsPanel(Transform canvas, UserConsentManager consent)
    {
        var host = canvas.Host;
        var root = MenuUi.Modal(canvas, "TermsPanel", new Vector2(900f, 620f), "BEFORE YOU PLAY", out var card);
        var body = MenuUi.Label(card, "Terms", TermsText, 23, MenuUi.Top, new Vector2(0f, -96f), new Vector2(800f, 330f),
            TextAnchor.UpperLeft, MenuUi.TextColour, shadow: false);
        body.lineSpacing = 1.15f;
        var links = body.gameObject.AddComponent<HrefManager>();
        links.hyperLinkDetails.Add(new HyperLinkDetails(PrivacyLink, GameSettings.For(host).PrivacyUrl));

        MenuUi.Label(card, "Question", "Allow personalised ads?", 30, MenuUi.Bottom, new Vector2(0f, 124f), new Vector2(800f, 44f),
            colour: MenuUi.Accent, bold: true);
        MenuUi.Button(card, "Yes", "YES, I AGREE", MenuUi.Bottom, new Vector2(-200f, 36f), new Vector2(360f, 76f), MenuButtonStyle.Primary, 28)
            .Bind(consent, nameof(UserConsentManager.OnClickYes));
        MenuUi.Button(card, "No", "NO, THANKS", MenuUi.Bottom, new Vector2(200f, 36f), new Vector2(360f, 76f), MenuButtonStyle.Secondary, 28)
            .Bind(consent, nameof(UserConsentManager.OnClickNo));
        root.SetActive(false);
        return root;
    }

    /// <summary>A full-screen backdrop: the night city behind the fence, slightly darkened.</summary>
    public static GameObject Background(Transform canvas, float darken = 0.25f)
    {
        var bg = MenuUi.Stretch(canvas, "Background");
        MenuUi.BackgroundPicture(bg.transform, "City", MenuArt.Get(canvas.Host, MenuArt.Background));
        var shade = MenuUi.Stretch(bg.transform, "Shade").AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0.02f, darken);
        return bg;
    }

    /// <summary>A top bar: an optional back button on the left and the screen's title in the middle.</summary>
    public static GameObject Header(Transform canvas, string title, out Button? back, bool withBack = true)
    {
        var bar = MenuUi.Stretch(canvas, "Header");
        var rt = RectTransform.Of(bar);
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, 110f);
        var strip = bar.AddComponent<Image>();
        strip.color = new Color(0.03f, 0.05f, 0.09f, 0.72f);
        strip.raycastTarget = false;
        back = withBack
            ? MenuUi.IconButton(bar.transform, "Back", MenuArt.Get(canvas.Host, MenuArt.ArrowLeft), MenuUi.Left, new Vector2(28f, 0f), 76f)
            : null;
        MenuUi.Title(bar.transform, "Title", title, 48, MenuUi.Center, Vector2.Zero, new Vector2(760f, 80f));
        return bar;
    }

    /// <summary>"No video is ready" with an OK button that closes it. Starts hidden.</summary>
    public static GameObject NoVideoDialog(Transform canvas, string name)
    {
        var root = MenuUi.Modal(canvas, name, new Vector2(620f, 300f), "NO VIDEO RIGHT NOW", out var card);
        MenuUi.Label(card, "Message", "There is no video ready to watch.\nPlease try again in a little while.", 26,
            MenuUi.Center, new Vector2(0f, 10f), new Vector2(540f, 90f), colour: MenuUi.Muted);
        var ok = MenuUi.Button(card, "Ok", "OK", MenuUi.Bottom, new Vector2(0f, 30f), new Vector2(220f, 70f));
        ok.onClick.AddPersistentListener(root, "SetActive", false);
        root.SetActive(false);
        return root;
    }

    /// <summary>The question a purchase asks first, with Yes and No; shut until asked.</summary>
    public static BuyConfirm BuyConfirmDialog(Transform canvas)
    {
        var root = MenuUi.Modal(canvas, BuyConfirm.PanelName, new Vector2(700f, 320f), "ARE YOU SURE?", out var card);
        var confirm = root.AddComponent<BuyConfirm>();
        confirm.question = MenuUi.Label(card, "Question", "", 30, MenuUi.Center, new Vector2(0f, 14f), new Vector2(640f, 80f));
        MenuUi.Button(card, BuyConfirm.YesName, "YES", MenuUi.Bottom, new Vector2(-150f, 34f), new Vector2(250f, 76f), MenuButtonStyle.Good, 30)
            .Bind(confirm, nameof(BuyConfirm.Yes));
        MenuUi.Button(card, BuyConfirm.NoName, "NO", MenuUi.Bottom, new Vector2(150f, 34f), new Vector2(250f, 76f), MenuButtonStyle.Secondary, 30)
            .Bind(confirm, nameof(BuyConfirm.No));
        root.SetActive(false);
        return confirm;
    }

    /// <summary>A button that plays a coin video: a play icon and "+N".</summary>
    public static Button FreeCoinsButton(Transform parent, Vector2 anchor, Vector2 position, int coins)
    {
        var button = MenuUi.Button(parent, "FreeCoins", "", anchor, position, new Vector2(150f, 60f), MenuButtonStyle.Good);
        MenuUi.Picture(button.transform, "Play", MenuArt.Get(parent.Host, MenuArt.Play), MenuUi.Left, new Vector2(12f, 0f), new Vector2(38f, 38f));
        MenuUi.Label(button.transform, "Amount", "+" + coins, 28, MenuUi.Right, new Vector2(-14f, 0f), new Vector2(90f, 50f),
            TextAnchor.MiddleRight, bold: true);
        return button;
    }

    /// <summary>A slow pulse of a text's opacity, for "please wait" lines.</summary>
    public static void Pulse(Graphic graphic)
    {
        Tween.Fade(graphic, 0.35f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(graphic);
    }

    /// <summary>A camera that only clears the screen, for the scenes that draw nothing but UI.</summary>
    public static GameObject FlatCamera(Host host, Color clear)
    {
        var go = new GameObject(host, "Main Camera") { tag = Tags.MainCamera };
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = clear;
        return go;
    }
}
