/*
 * Starts the level load from a coroutine and copies its progress to the bar once a frame until it
 * is done.
 */
using System.Collections;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>The loading screen: loads the city level in the background behind a progress bar.</summary>
public sealed class loadingScene : Behaviour
{
    public const string LevelScene = "cityLevels";

    public SceneLoadOperation? async;
    public Image? LoadingBar;

    public override void Start()
    {
        Time.timeScale = 1f;
        StartCoroutine(Load());
    }

    private IEnumerator Load()
    {
        async = Scenes.LoadSceneAsync(LevelScene);
        // With no operation there is nothing to poll; the bar stays as it was.
        if (async is null) yield break;
        async.allowSceneActivation = true;
        while (!async.isDone)
        {
            yield return null;
            // Checked after every wait, as the bar may be unset or destroyed by then; loading
            // continues without it.
            if (IsAlive(LoadingBar)) LoadingBar!.fillAmount = async.progress;
        }
    }
}
