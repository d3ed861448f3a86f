using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The weapons' and the monster's panels over play, and the knife lying in each level's street:
/// the panels that say where a locked weapon comes (grenades, the knife), the video offer for the
/// knife left behind, the monster's panel for a prisoner hard pressed, and the monster's powers the
/// first time he picks one in the first levels, with the cues that bring the knife's and the
/// monster's panels up by themselves. In: the level's parts the panels belong to and the offers' dispatcher. Out: each
/// panel wired into its part.
/// </summary>
internal static class PanelsKit
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Tile = new(0.2f, 0.24f, 0.32f, 1f);

    public static void Build(Host host, GameObject manager, Transform dialogues, HandlingRewarded offers, RobotTransformation rb,
        KnifeAttack knife, GernadeAttack grenades, Additional_monster_powers powers, MasterControls bar, GameObject?[] levels)
    {
        // Locked grenades: the text is the level's own, set as the level starts.
        grenades.gernadePanel = Panel(host, dialogues, "UnlockGrenadePanel", "Grenades", ActionArt.Grenade,
            "Play next levels to unlock Grenade", grenades, nameof(GernadeAttack.GernadeAttacklevel3backBtn), "OK", out var grenadeText);
        grenades.GrenadePanelText = grenadeText;

        knife.knifePanelforLevel1 = Panel(host, dialogues, "UnlockKnifePanel", "Knife", ActionArt.Knife,
            "Play level 2 to unlock the knife.", knife, nameof(KnifeAttack.playLevel2tounlockKnife_backBtn), "OK", out _);

        var collect = Panel(host, dialogues, "KnifeCollectOfferPanel", "The knife", ActionArt.Knife,
            "The knife still lies in the street (see your map).\nWatch a video to have it in your hand now.",
            knife, nameof(KnifeAttack.CollectedKnifePanelBack), "Close", out _, offer: true);
        Watch(host, collect, offers, nameof(HandlingRewarded.WatchVideoToCollectKnife), out var noVideo);
        offers.notices = offers.notices.Append(noVideo).ToArray();
        knife.knife_collect_panel = collect;
        var leftBehind = manager.AddComponent<KnifeLeftBehind>();
        leftBehind.knife = knife;
        leftBehind.pickups = KnifePickups(host, levels);

        var monster = Panel(host, dialogues, "MonsterOfferPanel", "Monster form", ActionArt.Monster,
            "Hard pressed? Turn into the monster:\nheavier blows, a fireball, a clap and a smash.",
            rb, nameof(RobotTransformation.hulk_panel_back), "Close", out _, offer: true);
        UiParts.Button(host, monster.transform.Find("Panel")!, "TransformButton", "Transform", Centre, UiParts.V(0, -40), UiParts.V(300, 64),
            rb, nameof(RobotTransformation.hulk_panel_true));
        rb.hulk_panel = monster;
        manager.AddComponent<MonsterCue>().rb = rb;

        powers.AdditionalMonsterPowerPanel = PowersPanel(host, dialogues, powers);
        var intro = bar.powersIntro = manager.AddComponent<MonsterPowersIntro>();
        intro.powers = powers;
    }

    /// <summary>The knife lying in the street of every level, one per layout; in a level where the knife is locked it is not there.</summary>
    internal static GameObject?[] KnifePickups(Host host, GameObject?[] levels)
    {
        var pickups = new GameObject?[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] is not { } layout) continue;
            var pickup = pickups[i] = WeaponsKit.KnifePickup(host, layout.transform);
            pickup.AddComponent<KnifePickupLock>();
        }
        return pickups;
    }

    /// <summary>
    /// A panel over play: a dimmed screen, a title with its picture, a text, and the button that
    /// closes it (the back key's too, and the way out the keys show first).
    /// </summary>
    private static GameObject Panel(Host host, Transform dialogues, string name, string title, string picture, string text,
        Behaviour closeTarget, string close, string closeCaption, out Text body, bool offer = false)
    {
        var root = UiParts.Node(host, dialogues, name);
        root.AddComponent<Image>().color = UiParts.DimColour;
        // An offer keeps room for its watch button between the text and the close.
        var panel = UiParts.Panel(host, root.transform, "Panel", Centre, Vector2.Zero, UiParts.V(640, offer ? 400 : 300), UiParts.PanelColour, 18f).transform;
        Icon(host, panel, picture, new Vector2(0.5f, 1f), UiParts.V(-150, -48), 56f);
        UiParts.Label(host, panel, "Title", title, new Vector2(0.5f, 1f), UiParts.V(30, -48), UiParts.V(360, 56), 36, TextAnchor.MiddleCenter, true);
        body = UiParts.Label(host, panel, "Text", text, Centre, UiParts.V(0, offer ? 55 : 15), UiParts.V(580, 110), 24);
        var closeButton = UiParts.Button(host, panel, "CloseButton", closeCaption, new Vector2(0.5f, 0f), UiParts.V(0, 50), UiParts.V(200, 60), closeTarget, close);
        LevelCanvas.BackCloses(root, closeButton);
        root.SetActive(false);
        return root;
    }

    /// <summary>The offer's watch button and the notice it shows when there is no video.</summary>
    private static void Watch(Host host, GameObject root, HandlingRewarded offers, string watch, out GameObject notice)
    {
        var panel = root.transform.Find("Panel")!;
        UiParts.Button(host, panel, "WatchButton", "Watch video", Centre, UiParts.V(0, -40), UiParts.V(300, 64), offers, watch);
        notice = UiParts.Label(host, panel, "NoVideo", "No video right now", Centre, UiParts.V(0, -88), UiParts.V(400, 30), 20).gameObject;
        notice.SetActive(false);
    }

    /// <summary>The monster's powers, each with its picture: what the bar's new buttons do.</summary>
    private static GameObject PowersPanel(Host host, Transform dialogues, Additional_monster_powers powers)
    {
        var root = UiParts.Node(host, dialogues, "MonsterPowersPanel");
        root.AddComponent<Image>().color = UiParts.DimColour;
        var panel = UiParts.Panel(host, root.transform, "Panel", Centre, Vector2.Zero, UiParts.V(700, 480), UiParts.PanelColour, 18f).transform;
        UiParts.Label(host, panel, "Title", "Monster powers", new Vector2(0.5f, 1f), UiParts.V(0, -45), UiParts.V(600, 56), 36, TextAnchor.MiddleCenter, true);
        var rows = new (string Picture, string Name, string Text)[]
        {
            (ActionArt.Smash, "Smash", "Leap and crush everyone around you."),
            (ActionArt.Fireball, "Fireball", "Locks on to whoever stands in front."),
            (ActionArt.Clap, "Clap", "A shockwave that slows time."),
            (ActionArt.Fly, "Fly", "Take to the air while your stamina lasts."),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 115f - i * 68f;
            Icon(host, panel, rows[i].Picture, Centre, UiParts.V(-270, y), 52f);
            UiParts.Label(host, panel, rows[i].Name + "Name", rows[i].Name, Centre, UiParts.V(-165, y), UiParts.V(130, 40), 24, TextAnchor.MiddleLeft, true);
            UiParts.Label(host, panel, rows[i].Name + "Text", rows[i].Text, Centre, UiParts.V(75, y), UiParts.V(400, 40), 22, TextAnchor.MiddleLeft);
        }
        var close = UiParts.Button(host, panel, "CloseButton", "Got it", new Vector2(0.5f, 0f), UiParts.V(0, 50), UiParts.V(200, 60),
            powers, nameof(Additional_monster_powers.Monster_panel_open_level1_2_back));
        LevelCanvas.BackCloses(root, close);
        root.SetActive(false);
        return root;
    }

    private static void Icon(Host host, Transform parent, string picture, Vector2 anchor, Vector2 at, float size)
    {
        var back = UiParts.Panel(host, parent, "Icon", anchor, at, UiParts.V(size, size), Tile, 10f);
        back.raycastTarget = false;
        var art = UiParts.Rect(host, back.transform, "Picture", Centre, Vector2.Zero, UiParts.V(size * 0.7f, size * 0.7f)).AddComponent<Image>();
        art.sprite = ActionArt.Get(host, picture);
        art.preserveAspect = true;
        art.raycastTarget = false;
    }
}
