using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>Small builders for world objects: solid boxes, shapes, groups and markers.</summary>
internal static class SceneParts
{
    public static GameObject Group(Host host, Transform? parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(host, name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>
    /// A visible box of <paramref name="size"/> centred at <paramref name="centre"/> (local to the
    /// parent). The object itself is not scaled, so anything placed under it keeps its own size.
    /// </summary>
    public static GameObject Solid(Host host, Transform parent, string name, Vector3 centre, Vector3 size, Color colour)
    {
        var go = Group(host, parent, name, centre);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.meshSize = size;
        r.color = colour;
        r.isStatic = true;
        return go;
    }

    public static MeshRenderer Shape(Host host, Transform parent, string name, MeshShape shape, Vector3 centre, Vector3 size, Color colour)
    {
        var go = Group(host, parent, name, centre);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.meshSize = size;
        r.color = colour;
        return r;
    }

    /// <summary>An empty placed object: where something will stand, facing <paramref name="yaw"/> degrees.</summary>
    public static GameObject Marker(Host host, Transform parent, string name, Vector3 localPosition, float yaw = 0f)
    {
        var go = Group(host, parent, name, localPosition);
        go.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        return go;
    }

    public static Color Rgb(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>A fixed hash for designer variety: the same inputs give the same city every time.</summary>
    public static uint Hash(int a, int b, int c = 0)
    {
        uint h = 2166136261u;
        h = (h ^ (uint)a) * 16777619u;
        h = (h ^ (uint)b) * 16777619u;
        h = (h ^ (uint)c) * 16777619u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }
}
