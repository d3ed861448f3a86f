namespace Cellbreaker.Engine.Core;

/// <summary>
/// Hands the owning object to a component's constructor, so components can be created only
/// through GameObject.AddComponent and always know their object.
/// </summary>
internal static class ConstructionContext
{
    [ThreadStatic] private static GameObject? t_object;

    public static GameObject CurrentObject => t_object ?? throw new InvalidOperationException("Components are created with GameObject.AddComponent.");
    public static Host CurrentHost => CurrentObject.Host;

    public static T Create<T>(GameObject owner) where T : Component, new()
    {
        var previous = t_object;
        t_object = owner;
        try { return new T(); }
        finally { t_object = previous; }
    }

    public static Component Create(Type type, GameObject owner)
    {
        var previous = t_object;
        t_object = owner;
        try { return (Component)Activator.CreateInstance(type)!; }
        finally { t_object = previous; }
    }
}
