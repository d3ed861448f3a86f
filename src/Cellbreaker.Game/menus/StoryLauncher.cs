namespace Cellbreaker.Game.Menus;

/// <summary>Starts a fresh copy of a story each time it is asked, so a story can be watched again.</summary>
public sealed class StoryLauncher : Behaviour
{
    public Template? story;

    /// <summary>Where the copy is placed (a canvas); the scene root when empty.</summary>
    public Transform? parent;

    private GameObject? _current;

    public GameObject? current => IsAlive(_current) ? _current : null;

    public void Open()
    {
        if (story is null) return;
        if (IsAlive(_current)) Destroy(_current);
        _current = Host.Instantiate(story, parent);
    }
}
