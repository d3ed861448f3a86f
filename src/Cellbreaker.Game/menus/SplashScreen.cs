using System.Collections;
using Cellbreaker.Engine.Platform.Video;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// Plays the splash movie over the whole window, then loads <see cref="sceneToLoad"/>. A movie
/// that cannot play leaves the title card under it on show; the wait is the same either way.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    public const string MovieFile = "VLM.mp4";
    public const float Wait = 5f;

    public string sceneToLoad = "";

    /// <summary>The movie's player; one is added to this object when the scene sets none.</summary>
    public VideoPlayer? player;

    /// <summary>Folder of the game's movies; the shipped content folder when empty.</summary>
    public string movieFolder = "";

    public static string DefaultMovieFolder => Path.Combine(AppContext.BaseDirectory, "content", "movies");

    public override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        PlayMovie();
        yield return new WaitForSeconds(Wait);
        var load = Scenes.LoadSceneAsync(sceneToLoad);
        if (load is null) yield break;
        while (!load.isDone) yield return null;
    }

    private void PlayMovie()
    {
        if (!IsAlive(player)) player = gameObject.GetComponent<VideoPlayer>() ?? gameObject.AddComponent<VideoPlayer>();
        var folder = movieFolder.Length > 0 ? movieFolder : DefaultMovieFolder;
        player!.url = Path.Combine(folder, MovieFile);
        player.fullScreen = true;
        player.isLooping = false;
        player.Play();
    }
}
