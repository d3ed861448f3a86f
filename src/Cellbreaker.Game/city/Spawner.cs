using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.City;

/// <summary>
/// An invisible marker that drops a new enemy from above while fewer than its count are up,
/// at most one per <see cref="TimeSpawn"/> seconds.
/// </summary>
public sealed class Spawner : Behaviour
{
    public Template? ObjectSpawn;
    public float TimeSpawn = 20f;
    public float ObjectCount = 3f;
    public int Radiun;
    public float timeSpawnTemp;

    private readonly List<GameObject> _enemies = new();
    private bool _warned;

    public override void Start()
    {
        var mesh = GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.enabled = false;
    }

    public override void Update()
    {
        if (ObjectSpawn is null)
        {
            if (!_warned) Debug.LogWarning($"{name}: nothing to spawn; the spawner stays idle.");
            _warned = true;
            return;
        }
        if (Time.time < timeSpawnTemp + TimeSpawn) return;
        // Counting the enemies is a tag search: done only when a spawn is due, not every frame.
        Host.FindGameObjectsWithTag(Tags.Enemy, _enemies);
        int alive = _enemies.Count;
        _enemies.Clear();
        if (alive >= ObjectCount) return;

        var random = Host.Random;
        int a = Radiun > 0 ? random.Next(-Radiun, Radiun) : 0;
        int b = Radiun > 0 ? random.Next(-Radiun, Radiun) : 0;
        var spawned = Host.Instantiate(ObjectSpawn, transform.position + new Vector3(a, 20f, b), Quaternion.Identity);
        float s = random.Next(5, 20);
        spawned.transform.localScale = new Vector3(s, s, s);
        timeSpawnTemp = Time.time;
    }
}
