/*
 * Assembles the character selection screen from code: a 3D stage, one preview fighter per
 * character, and a menu canvas drawn with them. Build runs the whole job and hangs the pieces on
 * one PlayerSelection component, whose fields the helpers fill as they go and whose methods the
 * buttons call by name. Order matters, because later steps read earlier fields: the framing needs
 * the play, buy and arrow buttons, and the purchase dialog borrows the screen's sound. Stage works
 * apart from the canvas and hands back only the camera object.
 */
using System.Collections.Immutable;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// "PlayerSelection": the character on a lit stage in 3D (dragged to turn), its name, power and
/// health, the paging arrows, and buy, unlock-by-video or play.
/// </summary>
public static class PlayerSelectionScene
{
    /// <summary>Coin prices by character: the first is free, then they rise.</summary>
    public static readonly ImmutableArray<int> Prices = [0, 300, 500, 800, 1200, 1800, 2500, 3500];

    public static void Build(Host host)
    {
        MenuParts.MusicKeeper(host);
        var camera = Stage(host);

        var screenObject = new GameObject(host, "PlayerSelection");
        var audio = screenObject.AddComponent<AudioSource>();
        var screen = screenObject.AddComponent<PlayerSelection>();
        screen.audioSource = audio;
        screen.buttonSound = MenuParts.Clip(host, MenuParts.ButtonClip);
        screen.monsterCamera = camera;
        // Spread into a collection of the screen's own; the entries go by character index, as
        // Players does, so both must keep the same order.
        screen.prices = [.. Prices];

        // One slot per preview, in character order. Object names count from 1 while indexes count
        // from 0, so index 0 is "Player1".
        var players = new GameObject[CharacterPreviews.Count];
        for (int i = 0; i < players.Length; i++)
        {
            var player = new GameObject(host, "Player" + (i + 1));
            CharacterPreviews.Build(player, i);
            // Each strikes one of the three preview poses.
            player.AddComponent<MonsterSelectionAnim>().animation = 1 + i % 3;
            // Nothing here moves the fighters apart, so just the first starts active; two active
            // at once would stand in the same place.
            player.SetActive(i == 0);
            players[i] = player;
        }
        screen.Players = players;

        var canvas = MenuUi.Canvas(host, "Canvas").transform;
        var header = MenuParts.Header(canvas, "CHOOSE YOUR FIGHTER", out var back);
        // Handlers are bound by method name; nameof makes a renamed method fail at compile time
        // instead of at the click.
        back!.Bind(screen, nameof(PlayerSelection.LoadMainMenu));
        MenuUi.CoinChip(header.transform, "Coins", MenuUi.Right, new Vector2(-24f, 0f), out var coins, 220f).AddComponent<CoinFlight>();
        screen.coins = coins;

        StatsCard(canvas, screen);

        // Both arrows call the same handler and differ only in the string they pass, so the
        // strings here and the handler must agree. They sit 262 either side of the centre, and
        // their rectangles later become the framing's side bounds.
        screen.leftBtn = MenuUi.IconButton(canvas, "Left", MenuArt.Get(host, MenuArt.ArrowLeft), MenuUi.Center, new Vector2(-262f, 10f), 96f)
            .Bind(screen, nameof(PlayerSelection.SelectionBtn), "left").gameObject;
        screen.rightBtn = MenuUi.IconButton(canvas, "Right", MenuArt.Get(host, MenuArt.Arrow), MenuUi.Center, new Vector2(262f, 10f), 96f)
            .Bind(screen, nameof(PlayerSelection.SelectionBtn), "right").gameObject;

        // The offset 30 and height 92 are written out again in BuyButton, which sits at 30 + 92 +
        // 24 = 146. Change them together, or the gap of 24 between the two buttons is lost.
        screen.SelectBtn = MenuUi.Button(canvas, "Select", "PLAY", MenuUi.Bottom, new Vector2(0f, 30f), new Vector2(380f, 92f), MenuButtonStyle.Primary, 44)
            .Bind(screen, nameof(PlayerSelection.ChangeScene), 0).gameObject;
        // Must come before the framing below, which takes the rectangle of the BuyBtn set in here.
        BuyButton(canvas, screen);

        PromotionButton.Build(canvas, MenuUi.Right, new Vector2(-40f, 30f), 170f);

        MenuUi.Label(canvas, "DragHint", "Drag to turn the fighter", 22, MenuUi.BottomRight, new Vector2(-24f, 24f), new Vector2(320f, 34f),
            TextAnchor.MiddleRight, MenuUi.Muted);

        // The fighter is seen whole in the room the bars and buttons leave, at any window shape.
        var framing = camera.AddComponent<PreviewFraming>();
        framing.topBar = RectTransform.Of(header);
        // Both bottom buttons are given, since the buy button stands higher than PLAY and takes
        // more of the view.
        framing.bottomBars = new[] { RectTransform.Of(screen.SelectBtn), RectTransform.Of(screen.BuyBtn!) };
        framing.leftBound = RectTransform.Of(screen.leftBtn);
        framing.rightBound = RectTransform.Of(screen.rightBtn);

        screen.EarnCoinPanel = EarnCoinPanel(canvas, screen);
        screen.video_not_available = MenuParts.NoVideoDialog(canvas, "video_not_available");
        screen.buyConfirm = MenuParts.BuyConfirmDialog(canvas);
        // The dialog clicks through the screen's own source and clip, so these copies work only
        // after both were set above.
        screen.buyConfirm.audioSource = screen.audioSource;
        screen.buyConfirm.buttonSound = screen.buttonSound;
    }

    /// <summary>The preview camera, its lights, and a small stage in front of a wall of cell bars.</summary>
    private static GameObject Stage(Host host)
    {
        // The host's render settings are left alone: the level after this screen uses them as they are.
        // Where the camera stands is the framing's business; this is only its place before the first fit.
        var cameraObject = new GameObject(host, "MonsterCamera") { tag = Tags.MainCamera };
        cameraObject.transform.position = new Vector3(0f, 1.3f, -4.1f);
        // Looking from height 1.3 to 0.95 over a distance of 4.1 tilts the view down by about 5
        // degrees.
        cameraObject.transform.LookAt(new Vector3(0f, 0.95f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 38f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.FromHex(0x0C1220);

        var sun = new GameObject(host, "KeyLight");
        // The call takes radians in the order yaw, pitch, roll: 25 degrees of turn and 40 of tilt.
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathUtil.Deg2Rad * 25f, MathUtil.Deg2Rad * 40f, 0f);
        var key = sun.AddComponent<Light>();
        key.intensity = 1.1f;
        key.color = Color.FromHex(0xFFF1DE);

        var rim = new GameObject(host, "RimLight");
        // Behind the fighter as the camera sees him, yet in front of the bars at z 2.9, so the
        // light catches his outline. He is about 2.2 away, well inside the range of 6.
        rim.transform.position = new Vector3(0f, 2.4f, 1.6f);
        var back = rim.AddComponent<Light>();
        back.type = LightType.Point;
        back.color = Color.FromHex(0xF5A300);
        back.intensity = 1.6f;
        back.range = 6f;

        // The room runs on well past the plinth: in a tall or narrow window the framing steps far back.
        var stage = new GameObject(host, "Stage");
        // Centred at -16 and 44 deep, the floor runs from z -38, far behind the camera's first
        // place, to z 6, past the wall. Its top lies at y 0.
        Solid(stage.transform, "Floor", MeshShape.Box, new(0f, -0.05f, -16f), new(60f, 0.1f, 44f), Color.FromHex(0x151C2B));
        Solid(stage.transform, "Plinth", MeshShape.Cylinder, new(0f, 0.0f, 0f), new(1.9f, 0.04f, 1.9f), Color.FromHex(0x26324A));
        // Wider than the plinth (2.1 against 1.9) and set slightly lower, so only its edge shows
        // around it.
        var ring = Solid(stage.transform, "Ring", MeshShape.Cylinder, new(0f, -0.01f, 0f), new(2.1f, 0.03f, 2.1f), Color.FromHex(0xB86A00));
        // Solid gives each piece its own material, so the glow stays on the ring.
        ring.GetComponent<MeshRenderer>()!.material.emission = Color.FromHex(0xF5A300) * 0.25f;
        Solid(stage.transform, "Wall", MeshShape.Box, new(0f, 10f, 3.2f), new(60f, 22f, 0.2f), Color.FromHex(0x1B2436));
        // Cell bars across the back wall.
        const int bars = 15;
        // Counts from -15 to 15, giving 31 bars named Bar0 to Bar30. They reach x 8.25 on either
        // side, and the 17.5 wide rails below run 0.5 past the outermost.
        for (int i = -bars; i <= bars; i++)
            Solid(stage.transform, "Bar" + (i + bars), MeshShape.Cylinder, new(i * 0.55f, 2.2f, 2.9f), new(0.07f, 2.4f, 0.07f), Color.FromHex(0x394560));
        Solid(stage.transform, "BarTop", MeshShape.Box, new(0f, 4.5f, 2.9f), new(17.5f, 0.14f, 0.14f), Color.FromHex(0x394560));
        Solid(stage.transform, "BarBottom", MeshShape.Box, new(0f, 0.2f, 2.9f), new(17.5f, 0.14f, 0.14f), Color.FromHex(0x394560));
        return cameraObject;
    }

    /// <summary>
    /// Adds one still piece of scenery under the parent, with no collider. The size goes into the
    /// mesh, not the transform's scale, and the position is local to the parent.
    /// </summary>
    private static GameObject Solid(Transform parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color colour)
    {
        var go = new GameObject(parent.Host, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.meshSize = size;
        renderer.sharedMaterial = new Material(name, colour);
        renderer.isStatic = true;
        return go;
    }

    private static void StatsCard(Transform canvas, PlayerSelection screen)
    {
        var card = MenuUi.Panel(canvas, "Stats", MenuUi.Left, new Vector2(24f, 10f), new Vector2(300f, 290f), MenuUi.PanelColour, 20f);
        // The card takes no pointer hits, so a press over it reaches whatever lies behind.
        card.raycastTarget = false;
        screen.PlayerNameText = MenuUi.Label(card.transform, "Name", "", 44, MenuUi.Top, new Vector2(0f, -20f), new Vector2(270f, 60f),
            colour: MenuUi.Accent, bold: true);
        // Each row is a label with its bar 36 below, and rows are 80 apart. A third row's bar
        // would start at -296, outside the 290 high card.
        MenuUi.Label(card.transform, "PowerLabel", "POWER", 22, MenuUi.Top, new Vector2(0f, -100f), new Vector2(260f, 30f), TextAnchor.MiddleLeft,
            MenuUi.Muted, bold: true);
        screen.PlayerPowerImg = MenuUi.Bar(card.transform, "Power", MenuUi.Top, new Vector2(0f, -136f), new Vector2(260f, 26f), MenuUi.Power);
        MenuUi.Label(card.transform, "HealthLabel", "HEALTH", 22, MenuUi.Top, new Vector2(0f, -180f), new Vector2(260f, 30f), TextAnchor.MiddleLeft,
            MenuUi.Muted, bold: true);
        screen.PlayerHealthImg = MenuUi.Bar(card.transform, "Health", MenuUi.Top, new Vector2(0f, -216f), new Vector2(260f, 26f), MenuUi.Health);
    }

    /// <summary>The buy button: the lock, "UNLOCK" and the price in coins.</summary>
    private static void BuyButton(Transform canvas, PlayerSelection screen)
    {
        var host = canvas.Host;
        // Above the place of PLAY, so a click meant for PLAY never lands on it.
        var buy = MenuUi.Button(canvas, "Buy", "", MenuUi.Bottom, new Vector2(0f, 30f + 92f + 24f), new Vector2(420f, 92f), MenuButtonStyle.Primary)
            .Bind(screen, nameof(PlayerSelection.BuyButton));
        // Holds only the lock picture inside the buy button, so switching it off leaves the
        // caption, the price and the click working.
        screen.LockedButton = MenuUi.Picture(buy.transform, "Locked", MenuArt.Get(host, MenuArt.Lock), MenuUi.Left, new Vector2(18f, 2f),
            new Vector2(54f, 54f)).gameObject;
        MenuUi.Label(buy.transform, "Caption", "UNLOCK", 34, MenuUi.Left, new Vector2(84f, 0f), new Vector2(160f, 60f), TextAnchor.MiddleLeft,
            MenuUi.Dark, bold: true, shadow: false);
        // The price box is 110 wide and ends 14 from the right edge, so it begins at 124, leaving
        // 4 between it and the coin.
        MenuUi.Picture(buy.transform, "Coin", MenuArt.Get(host, MenuArt.Coin), MenuUi.Right, new Vector2(-128f, 0f), new Vector2(44f, 44f));
        screen.buyText = MenuUi.Label(buy.transform, "Price", "", 34, MenuUi.Right, new Vector2(-14f, 0f), new Vector2(110f, 60f),
            TextAnchor.MiddleLeft, MenuUi.Dark, bold: true, shadow: false);
        screen.BuyBtn = buy.gameObject;
    }

    /// <summary>
    /// Builds the dialog and returns it hidden; the caller stores it on the screen.
    /// </summary>
    private static GameObject EarnCoinPanel(Transform canvas, PlayerSelection screen)
    {
        var root = MenuUi.Modal(canvas, "EarnCoinPanel", new Vector2(700f, 360f), "NOT ENOUGH COINS", out var card);
        MenuUi.Label(card, "Message", "Win city levels to earn more coins,\nor watch one video to unlock this fighter now.", 26,
            MenuUi.Center, new Vector2(0f, 20f), new Vector2(620f, 100f), colour: MenuUi.Muted);
        MenuUi.Button(card, "WatchVideo", "WATCH VIDEO", MenuUi.Bottom, new Vector2(-150f, 34f), new Vector2(270f, 76f), MenuButtonStyle.Good, 28)
            .Bind(screen, nameof(PlayerSelection.WatchRewardedVideo));
        // Passes the dialog's root as the argument, so the handler is told which object to switch
        // off.
        MenuUi.Button(card, "Close", "CLOSE", MenuUi.Bottom, new Vector2(150f, 34f), new Vector2(270f, 76f), MenuButtonStyle.Secondary, 28)
            .Bind(screen, nameof(PlayerSelection.DeactivateObject), root);
        root.SetActive(false);
        return root;
    }
}
