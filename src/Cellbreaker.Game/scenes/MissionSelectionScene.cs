/*
 * Builds the city level selection: the header with the coin balance, a grid of level tiles, the
 * briefing line and the button that opens the escape story. The MissionSelection component is made
 * first, as the tiles and buttons bind to it, and it receives the finished objects through its
 * fields. Tiles start locked, and no saved progress is read here. The story is handed to
 * StoryLauncher as a template; its build function makes pictures, captions and voices from
 * StoryLines, keeping each caption and its voice at the same index.
 */
using System.Collections.Immutable;
using System.Globalization;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>"MissionSelection": the ten city levels, the balance, the story and the briefing line.</summary>
public static class MissionSelectionScene
{
    /// <summary>
    /// The grid in Build is sized for two rows, so Columns times two has to cover CityLevelCount.
    /// </summary>
    public const int Columns = 5;
    public static readonly Vector2 TileSize = new(212f, 172f);
    public const float Gap = 22f;

    public const string Briefing = "Ten districts stand between you and freedom. Pick one and take it back.";

    /// <summary>The story's captions, picture by picture.</summary>
    public static readonly ImmutableArray<ImmutableArray<string>> StoryLines =
    [
        [
            "Cell block C. Twelve years for a crime you never did.",
            "Tonight the guards change shifts. Tonight you go.",
        ],
        [
            "One hit and the old wall gives way. The searchlights are already turning.",
        ],
        [
            "Now the whole city is looking for you.",
            "Cops on every corner, soldiers at every gate.",
            "Break their hold on the city, district by district. Break out. Fight back.",
        ],
    ];

    public static void Build(Host host)
    {
        // Kept because the story template below passes this camera on to MissionStory.
        var camera = MenuParts.FlatCamera(host, MenuUi.Navy);
        MenuParts.MusicKeeper(host);

        var screenObject = new GameObject(host, "MissionSelection");
        screenObject.AddComponent<AudioSource>();
        var screen = screenObject.AddComponent<MissionSelection>();
        screen.buttonSound = MenuParts.Clip(host, MenuParts.ButtonClip);

        var canvas = MenuUi.Canvas(host, "Canvas").transform;
        screen.bg = MenuParts.Background(canvas, 0.35f);

        var header = MenuParts.Header(canvas, "SELECT A CITY LEVEL", out var back);
        back!.Bind(screen, nameof(MissionSelection.OnBtnBack));
        var coins = MenuUi.Panel(header.transform, "Coins", MenuUi.Right, new Vector2(-24f, 0f), new Vector2(300f, 60f), Color.FromHex(0x0D1524, 0.88f), 30f);
        coins.raycastTarget = false;
        MenuUi.Picture(coins.transform, "Coin", MenuArt.Get(host, MenuArt.Coin), MenuUi.Left, new Vector2(8f, 0f), new Vector2(46f, 46f));
        screen.coinsText = MenuUi.Label(coins.transform, "CoinsText", MissionSelection.CoinsPrefix, 24, MenuUi.Left, new Vector2(60f, 0f),
            new Vector2(232f, 50f), TextAnchor.MiddleLeft, MenuUi.Accent, bold: true);
        MenuParts.FreeCoinsButton(canvas, MenuUi.BottomRight, new Vector2(-24f, 26f), screen.freeCoinsOnVideo)
            .Bind(screen, nameof(MissionSelection.ShowRewardedVideo));
        // The coin panel is a child of the header, so switching btns on or off takes the balance
        // with it.
        screen.btns = header;
        // The cross-promotion button, beside the back button: the grid leaves no room at the sides.
        PromotionButton.Build(canvas, MenuUi.TopLeft, new Vector2(124f, -8f), 86f);

        // Five tiles of 212 with four gaps of 22 make 1148 across; two rows of 172 with one gap
        // make 366 down. Sizing the node to the whole grid lets it be centred while the tiles are
        // placed from its top left corner.
        var grid = MenuUi.Node(canvas, "Levels", MenuUi.Center, new Vector2(0f, 6f),
            new Vector2(Columns * TileSize.X + (Columns - 1) * Gap, 2 * TileSize.Y + Gap));
        // Entry i holds the tile of level i + 1.
        screen.levelsContent = new GameObject[MissionSelection.CityLevelCount];
        for (int i = 0; i < MissionSelection.CityLevelCount; i++)
            screen.levelsContent[i] = LevelTile(grid.transform, screen, i);
        screen.scroll = grid;

        var launcher = new GameObject(host, "Story").AddComponent<StoryLauncher>();
        launcher.parent = canvas;
        // Passes a function that builds the story, not a finished object, so the pictures and
        // voices belong to the story's own building and not to this screen's.
        launcher.story = StoryTemplate(camera);
        MenuUi.Button(canvas, "StoryButton", "THE STORY", MenuUi.BottomLeft, new Vector2(24f, 24f), new Vector2(220f, 64f), MenuButtonStyle.Secondary, 26)
            .Bind(launcher, nameof(StoryLauncher.Open));

        BriefingBox(canvas);

        // The overlay's bar is discarded: this screen hands only the overlay itself to the
        // component.
        screen.loading = MainMenuScene.LoadingOverlay(canvas, out _);
        screen.videoNotAvailable = MenuParts.NoVideoDialog(canvas, "VideoNotAvailable");
    }

    /// <summary>City level <paramref name="index"/> + 1: locked until "CityLevel" opens it; its first child is the lock.</summary>
    private static GameObject LevelTile(Transform grid, MissionSelection screen, int index)
    {
        // Fills row by row. Index 7, which is level 8, gives column 2 and row 1, so it lies at x =
        // 2 * 234 = 468 and y = -194; y is negative because rows run downwards from the top.
        int column = index % Columns, row = index / Columns;
        var position = new Vector2(column * (TileSize.X + Gap), -row * (TileSize.Y + Gap));
        int level = index + 1;
        var button = MenuUi.Button(grid, "Level" + level.ToString(CultureInfo.InvariantCulture), "", MenuUi.TopLeft, position, TileSize,
            MenuButtonStyle.Secondary);
        var image = button.GetComponent<Image>()!;
        image.sprite = MenuArt.Get(grid.Host, MenuArt.Tile);
        // White leaves the tile art in its own colours, in place of the tint of the button style.
        image.color = Color.white;
        image.cornerRadius = 0f;
        // A tile cannot be pressed until other code enables it, whatever its level, the first
        // included.
        button.interactable = false;
        // Passes the level counted from 1, unlike the gun cards, which pass an index from 0.
        button.Bind(screen, nameof(MissionSelection.ChangeScene), level);

        // Made before the caption and number to stay ahead of them among the children. A child
        // added above this point would move the lock from the place where it is looked for.
        var lockMarker = MenuUi.Node(button.transform, "Lock", MenuUi.TopRight, new Vector2(-8f, -8f), new Vector2(52f, 52f));
        var badge = lockMarker.AddComponent<Image>();
        badge.color = new Color(0.04f, 0.05f, 0.08f, 0.85f);
        // Half of the 52 side, which rounds the square badge into a circle.
        badge.cornerRadius = 26f;
        badge.raycastTarget = false;
        MenuUi.Picture(lockMarker.transform, "Icon", MenuArt.Get(grid.Host, MenuArt.Lock), MenuUi.Center, Vector2.Zero, new Vector2(36f, 36f));

        MenuUi.Label(button.transform, "Caption", "LEVEL", 22, MenuUi.TopLeft, new Vector2(14f, -10f), new Vector2(120f, 30f),
            TextAnchor.MiddleLeft, MenuUi.Muted, bold: true);
        MenuUi.Title(button.transform, "Number", level.ToString(CultureInfo.InvariantCulture), 72, MenuUi.Center, new Vector2(0f, -12f),
            new Vector2(180f, 100f), MenuUi.TextColour);
        return button.gameObject;
    }

    /// <summary>
    /// Builds the line at the bottom with an empty label; the words go to TextTyping as StoryText,
    /// which also gets the label to write in. The box has its own audio source, apart from the
    /// screen's.
    /// </summary>
    private static void BriefingBox(Transform canvas)
    {
        var box = MenuUi.Panel(canvas, "Briefing", MenuUi.Bottom, new Vector2(0f, 24f), new Vector2(740f, 64f), Color.FromHex(0x0D1524, 0.9f), 14f);
        box.raycastTarget = false;
        var board = MenuUi.Label(box.transform, "StoryBoard", "", 22, MenuUi.Left, new Vector2(18f, 0f), new Vector2(710f, 56f),
            TextAnchor.MiddleLeft, MenuUi.TextColour, shadow: false);
        var typing = box.gameObject.AddComponent<TextTyping>();
        typing.StoryBoard = board;
        typing.StoryText = Briefing;
        typing.audioSource = box.gameObject.AddComponent<AudioSource>();
        typing.clip = MenuParts.Clip(canvas.Host, MenuParts.ButtonClip);
    }

    /// <summary>The escape story: three pictures, their captions and voice lines, and a skip button.</summary>
    private static Template StoryTemplate(GameObject mainCamera) => new("MissionStory", host =>
    {
        var root = new GameObject(host, "MissionStory");
        RectTransform.Of(root).StretchToParent();
        root.AddComponent<Image>().color = Color.black;
        var story = root.AddComponent<MissionStory>();
        story.audioSource = root.AddComponent<AudioSource>();
        // The template is built apart from the menu's objects, so the camera reaches the story
        // through this captured reference.
        story.MainCamera = mainCamera;

        var pictures = new GameObject?[StoryLines.Length];
        for (int p = 0; p < StoryLines.Length; p++)
        {
            // A picture holds its captions, so a caption goes away with its picture.
            var picture = MenuUi.Stretch(root.transform, "Picture" + (p + 1).ToString(CultureInfo.InvariantCulture));
            var texture = MenuArt.Get(host, MenuArt.StoryName(p));
            var art = MenuUi.Stretch(picture.transform, "Art").AddComponent<Image>();
            art.sprite = texture;
            art.raycastTarget = false;
            // The cast forces a fractional division: a picture of 1600 by 900 gives about 1.78,
            // where whole numbers would give 1.
            art.gameObject.AddComponent<AspectCover>().aspect = texture.width / (float)texture.height;
            // Only the first shows until the story takes over.
            picture.SetActive(p == 0);
            pictures[p] = picture;

            var lines = StoryLines[p];
            var captions = new GameObject?[lines.Length];
            var voices = new AudioClip?[lines.Length];
            for (int j = 0; j < lines.Length; j++)
            {
                // A caption and its voice share index j, so both arrays have the length of this
                // picture's lines and must be filled together.
                captions[j] = Caption(picture.transform, lines[j], p, j);
                voices[j] = Voice(host, lines[j], p, j);
            }
            // MissionStory keeps a separate pair of fields per picture. StoryLines has three
            // entries, so p runs from 0 to 2; a fourth picture would go to the last pair, and that
            // is the most these fields can hold.
            switch (p)
            {
                case 0: story.text1 = captions; story.audioClip1 = voices; break;
                case 1: story.text2 = captions; story.audioClip2 = voices; break;
                case 2: story.text3 = captions; story.audioClip3 = voices; break;
                default: story.text4 = captions; story.audioClip4 = voices; break;
            }
        }
        story.Images = pictures;

        // Added after the pictures so that it stays on top of them, and bound to the story, not to
        // the selection screen.
        MenuUi.Button(root.transform, "Skip", "SKIP", MenuUi.TopRight, new Vector2(-24f, -24f), new Vector2(170f, 64f), MenuButtonStyle.Quiet, 26)
            .Bind(story, nameof(MissionStory.SkipBtn));
        return root;
    });

    /// <summary>
    /// Makes one subtitle bar, hidden until the story shows it. Being a child of its picture, it
    /// can only be seen while that picture is active too.
    /// </summary>
    private static GameObject Caption(Transform root, string line, int picture, int index)
    {
        var bar = MenuUi.Panel(root, "Caption" + (picture + 1) + "_" + (index + 1), MenuUi.Bottom, new Vector2(0f, 40f), new Vector2(1100f, 96f),
            new Color(0f, 0f, 0f, 0.7f), 16f, shadow: false);
        bar.raycastTarget = false;
        MenuUi.Label(bar.transform, "Line", line, 32, MenuUi.Center, Vector2.Zero, new Vector2(1040f, 86f), bold: true);
        bar.gameObject.SetActive(false);
        return bar.gameObject;
    }

    /// <summary>
    /// Returns the clip already known under this name, or creates one and registers it, so opening
    /// the story again on the same host reuses it. The name holds only the picture and line
    /// numbers, counted from 0: a clip registered earlier under that name wins, whatever the text
    /// of the line.
    /// </summary>
    private static AudioClip Voice(Host host, string line, int picture, int index)
    {
        var name = "story.voice" + picture + "_" + index;
        var clip = host.Resources.Load<AudioClip>(name);
        if (clip is not null) return clip;
        // The last argument cycles through 128, 142 and 156, so neighbouring lines differ. The
        // third picture's lines give sums of 2, 3 and 4, hence 156, 128 and 142.
        clip = StoryVoices.Create(name, line, 128f + 14f * ((picture + index) % 3));
        host.Resources.Register(name, clip);
        return clip;
    }
}
