/*
 * Builds the splash in two parts: a flat camera with a canvas holding the title card, and a
 * separate object on which SplashScreen is given a VideoPlayer and the scene that follows, the
 * main menu.
 */
using Cellbreaker.Engine.Platform.Video;

namespace Cellbreaker.Game.Scenes;

/// <summary>The splash: the title movie over a title card that shows when the movie cannot play.</summary>
public static class SplashScene
{
    public static void Build(Host host)
    {
        MenuParts.FlatCamera(host, MenuUi.Navy);
        var canvas = MenuUi.Canvas(host, "Canvas").transform;
        MenuUi.Backdrop(canvas, "TitleCard", MenuUi.Navy);
        MenuUi.Title(canvas, "Title", "CELLBREAKER", 120, MenuUi.Center, new Vector2(0f, 40f), new Vector2(1200f, 150f));
        MenuUi.Label(canvas, "Tagline", "BREAK OUT. FIGHT BACK.", 36, MenuUi.Center, new Vector2(0f, -60f), new Vector2(900f, 50f), bold: true);

        var splash = new GameObject(host, "Splash");
        // The size and frame rate are set here, but no movie is chosen or started.
        var player = splash.AddComponent<VideoPlayer>();
        player.width = 960;
        player.height = 540;
        player.frameRate = 30f;
        var screen = splash.AddComponent<SplashScreen>();
        screen.player = player;
        screen.sceneToLoad = MenuScenes.MainMenu;
    }
}
