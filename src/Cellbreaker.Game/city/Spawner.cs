using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.City;

/// <summary>
/// An invisible marker that drops a new enemy from above while fewer than its count are up,
/// at most one per <see cref="TimeSpawn"/> seconds.
/// </summary>
/// <remarks>
/// A level's spawner may also hold its drop while the player is near (<see cref="keepAway"/>) or
/// could watch it come down (<see cref="unseen"/>): nobody should see a man fall out of the sky.
/// A held drop is looked at again every <see cref="HeldRetry"/> seconds, not every frame.
/// </remarks>
public sealed class Spawner : Behaviour
{
    /// <summary>Height above the spawner at which a copy appears.</summary>
    public const float DropHeight = 20f;

    /// <summary>Seconds between two looks at a drop that the player is too near to or could see.</summary>
    public const float HeldRetry = 0.5f;

    /// <summary>Seconds between two counts of the enemies while as many as the spawner keeps stand.</summary>
    public const float CountEvery = 0.1f;

    /// <summary>Beyond this a falling man is too small on screen to notice.</summary>
    public const float SightRange = 90f;

    public Template? ObjectSpawn;
    public float TimeSpawn = 20f;
    public float ObjectCount = 3f;
    public int Radiun;
    public float timeSpawnTemp;

    /// <summary>No drop while the player stands nearer than this (flat metres) to any point it may land on; 0 for no such wait.</summary>
    public float keepAway;

    /// <summary>No drop while the main camera could see the fall.</summary>
    public bool unseen;

    // Room for a level's enemies, so the first count that falls due grows nothing.
    private readonly List<GameObject> _enemies = new(64);
    private bool _warned;
    private float _heldUntil;
    private Transform? _player;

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
        if (Time.time < timeSpawnTemp + TimeSpawn || Time.time < _heldUntil) return;
        // Counting the enemies is a tag search: done only when a spawn is due, and while enough
        // stand, again a few times a second rather than every frame.
        Host.FindGameObjectsWithTag(Tags.Enemy, _enemies);
        int alive = _enemies.Count;
        _enemies.Clear();
        if (alive >= ObjectCount)
        {
            _heldUntil = Time.time + CountEvery;
            return;
        }
        if (Held())
        {
            _heldUntil = Time.time + HeldRetry;
            return;
        }

        var random = Host.Random;
        int a = Radiun > 0 ? random.Next(-Radiun, Radiun) : 0;
        int b = Radiun > 0 ? random.Next(-Radiun, Radiun) : 0;
        var copy = Host.Instantiate(ObjectSpawn, transform.position + new Vector3(a, DropHeight, b), Quaternion.Identity);
        float s = random.Next(5, 20);
        copy.transform.localScale = new Vector3(s, s, s);
        timeSpawnTemp = Time.time;
    }

    /// <summary>Whether the drop must wait: the player too near, or the fall in his view.</summary>
    public bool Held()
    {
        if (keepAway > 0f && PlayerWithin(keepAway + Radiun * 1.415f)) return true;
        return unseen && InView();
    }

    private bool PlayerWithin(float range)
    {
        var player = _player;
        // The body watched is put away when the player changes form: look for the one in play.
        if (player is null || player.IsDestroyed || !player.gameObject.activeInHierarchy)
        {
            _player = player = Host.FindWithTag(Tags.Player)?.transform;
            if (player is null) return false;
        }
        var d = player.position - transform.position;
        d.Y = 0f;
        return d.LengthSquared() < range * range;
    }

    /// <summary>Whether the main camera sees the foot or the top of the fall, with no wall between.</summary>
    public bool InView()
    {
        var camera = Cameras.Main(Host);
        if (camera is null || camera.IsDestroyed) return false;
        var foot = transform.position + new Vector3(0f, 1f, 0f);
        return Sees(camera, foot) || Sees(camera, foot + new Vector3(0f, DropHeight - 1f, 0f));
    }

    private bool Sees(Camera camera, Vector3 point)
    {
        var eye = camera.transform.position;
        var d = point - eye;
        float length = d.Length();
        if (length > SightRange) return false;
        if (length < 1e-3f) return true;
        var v = camera.WorldToViewportPoint(point);
        if (v.Z <= camera.nearClipPlane || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) return false;
        if (!Physics.Raycast(eye, d / length, out var hit, length - 0.3f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return true;
        // People and cars in between hide nothing; a wall or a block does.
        return hit.rigidbody is { isKinematic: false };
    }
}
