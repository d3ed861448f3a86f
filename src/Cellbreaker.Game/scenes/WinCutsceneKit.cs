using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The last level's win cutscene: a flight of the player's camera over the city, letterbox bars
/// with a line of text, the HUD's counters and mini-map put away meanwhile, and the win cutscene
/// object that ends the level when the flight is over. Built only when the last level is the one
/// being built, on the level's "GameManager", where the tracker hands it the win. In: the level's
/// controller, canvas, camera rig and the player's two bodies.
/// </summary>
internal static class WinCutsceneKit
{
    public const string Title = "The city is yours.";

    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static CityWinCutscene? Build(Host host, GameObject manager, GameSetup setup, LevelCanvas ui, GameObject cameraRig,
        CharacterBodies.Body prisoner, CharacterBodies.Body monster)
    {
        if (MenuState.Of(host).LevelSelect != GameSetup.LastLevel) return null;
        var eye = cameraRig.transform.FindDeep("Main Camera")!.gameObject;
        var cinematic = eye.GetComponent<CinematicCamera>() ?? eye.AddComponent<CinematicCamera>();

        // Over everything else on the canvas, and never in the way of a press.
        var bars = UiParts.Node(host, ui.canvas.transform, "WinCutsceneBars");
        UiParts.Panel(host, bars.transform, "Top", Top, UiParts.V(0, -45), UiParts.V(4000, 90), Color.black, 0f).raycastTarget = false;
        UiParts.Panel(host, bars.transform, "Bottom", Bottom, UiParts.V(0, 45), UiParts.V(4000, 90), Color.black, 0f).raycastTarget = false;
        UiParts.Label(host, bars.transform, "Title", Title, Bottom, UiParts.V(0, 45), UiParts.V(900, 60), 30, TextAnchor.MiddleCenter, true).raycastTarget = false;
        bars.SetActive(false);

        var root = new GameObject(host, "CityWinCutscene");
        var switcher = root.AddComponent<CutsceneController>();
        switcher.Camera = eye;
        switcher.Freelook = cameraRig;
        switcher.CutScene = bars;
        var hidden = new List<GameObject?> { ui.cashText.transform.parent?.gameObject, ui.levelNoText.gameObject, ui.instText };
        var map = host.Find("MiniMapCamera");
        if (map is not null) hidden.Add(map);
        switcher.ObjectsToOff = hidden.ToArray();
        cinematic.controller = switcher;

        var ending = new GameObject(host, "GameWinCutscene");
        ending.transform.SetParent(root.transform, false);
        ending.SetActive(false);
        ending.AddComponent<GameWinCutscene>().GS = setup;

        var acting = new List<Behaviour?> { manager.GetComponent<FightingSystem>() };
        foreach (var body in new[] { prisoner.body, monster.body })
        {
            acting.AddRange(body.GetComponentsInChildren<ThirdPersonUserControl>(true));
            acting.AddRange(body.GetComponentsInChildren<GunHanddle>(true));
            acting.AddRange(body.GetComponentsInChildren<FlyingControl>(true));
        }

        var win = manager.AddComponent<CityWinCutscene>();
        win.GS = setup;
        win.cutscene = switcher;
        win.cinematic = cinematic;
        win.winCutscene = ending;
        win.acting = acting.ToArray();
        return win;
    }
}
