namespace Cellbreaker.Game.Player;

/// <summary>
/// Calls into components known by name only (cars, props, weapons and powers that other parts of
/// the game bring), so a call reaches them once they exist and is skipped while they do not.
/// </summary>
internal static class Performers
{
    /// <summary>The behaviour on <paramref name="go"/> whose class is named <paramref name="typeName"/>, if any.</summary>
    public static Behaviour? Find(GameObject? go, string typeName)
    {
        if (go is null || go.IsDestroyed) return null;
        var list = go.Host.State<Scratch>().List;
        go.GetComponents(list);
        Behaviour? found = null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].GetType().Name == typeName) { found = list[i]; break; }
        }
        list.Clear();
        return found;
    }

    /// <summary>Sends <paramref name="method"/> to <paramref name="go"/> when it carries a <paramref name="typeName"/>; true when it did.</summary>
    public static bool Call(GameObject? go, string typeName, string method, object? argument = null)
    {
        if (Find(go, typeName) is null) return false;
        go!.SendMessage(method, argument);
        return true;
    }

    /// <summary>Sends <paramref name="method"/> to the object of <paramref name="performer"/>, if it is set and alive.</summary>
    public static void Call(Behaviour? performer, string method, object? argument = null)
    {
        if (performer is null || performer.IsDestroyed) return;
        performer.SendMessage(method, argument);
    }

    /// <summary>Scratch list of one game for finding a component by class name, so the search allocates nothing.</summary>
    private sealed class Scratch
    {
        public readonly List<Behaviour> List = new(8);
    }
}
