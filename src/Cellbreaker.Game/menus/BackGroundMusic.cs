namespace Cellbreaker.Game.Menus;

/// <summary>
/// Keeps the menu music playing from one menu scene to the next: the first keeper survives scene
/// loads and every later one removes itself. The level destroys the keeper (the object named
/// "BackgroundMusic") when it starts, and the next menu's keeper takes over.
/// </summary>
public sealed class BackGroundMusic : Behaviour
{
    public const string ObjectName = "BackgroundMusic";

    public override void Awake()
    {
        if (IsAlive(MenuState.Of(Host).Music) && MenuState.Of(Host).Music != this)
        {
            // At once, so this copy's music never starts.
            Host.DestroyImmediate(gameObject);
            return;
        }
        MenuState.Of(Host).Music = this;
        Host.DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (MenuState.Of(Host).Music == this) MenuState.Of(Host).Music = null;
    }
}
