using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The in-level video offers: the dispatcher on "GameManager" and the panels of the monster form,
/// health, the laser beams, the jump smash and the knife, each with its "no video" notice, and the
/// buttons that open the laser and smash offers. In: the transformation, the smash, the knife
/// attack and the level controller, which the offers grant to, and where the panels and buttons go.
/// Out: the dispatcher; each offer's panel is wired into the part it belongs to.
/// </summary>
internal static class OffersKit
{
    public static HandlingRewarded Build(Host host, GameObject manager, GameSetup setup, Transform dialogues, Transform controls, Transform monsterHud,
        RobotTransformation rb, Hulk_rewarded_video smash, KnifeAttack knife)
    {
        var topRight = new Vector2(1f, 1f);
        var offers = manager.AddComponent<HandlingRewarded>();
        offers.Rb = rb;
        offers.Hrv = smash;
        offers.KA = knife;
        offers.GS = setup;

        rb.UnlockMonster = Offer(host, dialogues, "UnlockMonsterPanel", "Monster form", "Watch a video to turn into the monster.",
            offers, nameof(HandlingRewarded.WatchVideoToTranform), rb, nameof(RobotTransformation.UnlockMonster_back), out var none1);

        var health = manager.AddComponent<HealthRewardedVideo>();
        health.Rb = rb;
        health.healthpanel = Offer(host, dialogues, "HealthOfferPanel", "Low health!", "Watch a video to fill your health bar.",
            offers, nameof(HandlingRewarded.WatchVideoToincreaseHealth), health, nameof(HealthRewardedVideo.Health_panel_false), out var none2);
        offers.HealthRV = health;

        var laser = manager.AddComponent<LaserRewardedVideo>();
        laser.Rb = rb;
        laser.LaserPanel = Offer(host, dialogues, "LaserOfferPanel", "Laser beams", "Watch a video to switch every beam off.",
            offers, nameof(HandlingRewarded.WatchVideoTodisableLaser), laser, nameof(LaserRewardedVideo.laser_panel_false), out var none3);
        laser.video_not_available = none3;
        laser.Laser_light_btn = UiParts.Button(host, controls, "LaserOffButton", "Beams off", topRight, HudLayout.VideoButtonAt, HudLayout.VideoButtonSize,
            laser, nameof(LaserRewardedVideo.Laser_panel_True)).gameObject;
        offers.LRV = laser;

        smash.JumPanel = Offer(host, dialogues, "JumpOfferPanel", "Smash", "Watch a video for a jump smash.",
            offers, nameof(HandlingRewarded.WatchVideoTojump), smash, nameof(Hulk_rewarded_video.jump_panel_false), out var none4);
        smash.rewarded_jump_button = UiParts.Button(host, monsterHud, "SmashVideoButton", "Smash video", topRight, HudLayout.VideoButtonAt, HudLayout.VideoButtonSize,
            smash, nameof(Hulk_rewarded_video.jump_panel_true)).gameObject;

        knife.knife_collect_btnClick_panel = Offer(host, dialogues, "KnifeOfferPanel", "No knife yet", "Pick the knife up in the street, or watch a video to use one now.",
            offers, nameof(HandlingRewarded.WatchVideotoUseKnife), knife, nameof(KnifeAttack.knife_panel_btn_back), out var none5);

        // Whichever offer found no video says so on its own panel.
        offers.notices = new GameObject?[] { none1, none2, none3, none4, none5 };
        return offers;
    }

    private static GameObject Offer(Host host, Transform dialogues, string name, string title, string text,
        Behaviour watchTarget, string watch, Behaviour closeTarget, string close, out GameObject notice)
    {
        var root = UiParts.Node(host, dialogues, name);
        root.AddComponent<Image>().color = UiParts.DimColour;
        var panel = UiParts.Panel(host, root.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, UiParts.V(620, 380), UiParts.PanelColour, 18f).transform;
        UiParts.Label(host, panel, "Title", title, new Vector2(0.5f, 1f), UiParts.V(0, -45), UiParts.V(580, 56), 36, TextAnchor.MiddleCenter, true);
        UiParts.Label(host, panel, "Text", text, new Vector2(0.5f, 0.5f), UiParts.V(0, 50), UiParts.V(560, 80), 24);
        UiParts.Button(host, panel, "WatchButton", "Watch video", new Vector2(0.5f, 0.5f), UiParts.V(0, -30), UiParts.V(300, 64), watchTarget, watch);
        var closeButton = UiParts.Button(host, panel, "CloseButton", "Close", new Vector2(0.5f, 0f), UiParts.V(0, 50), UiParts.V(200, 60), closeTarget, close);
        notice = UiParts.Label(host, panel, "NoVideo", "No video right now", new Vector2(0.5f, 0.5f), UiParts.V(0, -80), UiParts.V(400, 30), 20).gameObject;
        notice.SetActive(false);
        LevelCanvas.BackCloses(root, closeButton);
        root.SetActive(false);
        return root;
    }
}
