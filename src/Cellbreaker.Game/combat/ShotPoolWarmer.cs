namespace Cellbreaker.Game.Combat;

/// <summary>
/// Fills the level's shot pools once the level is up: enough bullets, flashes, hits and blood
/// bursts for a busy fight (or fires and explosions for a few wrecks) are made at once, shown for one frame far below the city (so the
/// renderer's bookkeeping for them is made too) and put to sleep, so the fight itself builds none.
/// </summary>
public sealed class ShotPoolWarmer : Behaviour
{
    /// <summary>Copies of each effect kept ready.</summary>
    public const int Ready = 24;

    private static readonly Vector3 OutOfSight = new(0f, -1000f, 0f);

    public Template?[] templates = Array.Empty<Template?>();

    /// <summary>Copies of each of <see cref="templates"/> made.</summary>
    public int ready = Ready;

    private readonly List<GameObject> _made = new();

    public override void Start()
    {
        foreach (var t in templates)
        {
            if (t is null) continue;
            for (int i = 0; i < ready; i++) _made.Add(ShotPool.Spawn(Host, t, OutOfSight, Quaternion.Identity));
        }
    }

    public override void Update()
    {
        foreach (var go in _made) ShotPool.Release(go);
        _made.Clear();
        enabled = false;
    }
}
