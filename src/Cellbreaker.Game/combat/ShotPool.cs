namespace Cellbreaker.Game.Combat;

/// <summary>
/// Spent enemy bullets and muzzle flashes of one scene, kept inactive and sent out again, so a
/// gunfight does not build and tear down a whole object per shot. Objects that did not come from
/// the pool are destroyed on release, as before; a scene load takes the pool with its scene.
/// </summary>
internal sealed class ShotPool
{
    private readonly Dictionary<Template, Stack<GameObject>> _free = new();
    private readonly Dictionary<GameObject, Template> _made = new();

    /// <summary>A copy of <paramref name="template"/> at the given place: a spent one woken up, or a new one.</summary>
    public static GameObject Spawn(Host host, Template template, Vector3 position, Quaternion rotation)
    {
        var pool = ShotPools.Of(host).ShotPoolOf(host.Scenes.activeScene);
        if (pool._free.TryGetValue(template, out var free))
        {
            while (free.Count > 0)
            {
                var go = free.Pop();
                if (go.IsDestroyed)
                {
                    pool._made.Remove(go);
                    continue;
                }
                go.transform.position = position;
                go.transform.rotation = rotation;
                go.SetActive(true);
                return go;
            }
        }
        var made = host.Instantiate(template, position, rotation);
        pool._made[made] = template;
        return made;
    }

    /// <summary>Puts a pooled copy back to sleep; anything else is destroyed.</summary>
    public static void Release(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (!ShotPools.Of(go.Host).TryGetShotPool(go.scene, out var pool) || !pool._made.TryGetValue(go, out var template))
        {
            go.Host.Destroy(go);
            return;
        }
        // Already asleep: a bullet can run out of time in the frame it hit something.
        if (!go.activeSelf) return;
        go.SetActive(false);
        if (!pool._free.TryGetValue(template, out var free)) pool._free[template] = free = new Stack<GameObject>();
        free.Push(go);
    }
}
