using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Cellbreaker.Engine.Core;

/// <summary>
/// Calls operations by name, as scene data, animation events, delayed calls and messages do.
/// Lookups are cached per class and name.
/// </summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_cache = new();
    private static readonly object?[] s_noArgs = Array.Empty<object?>();

    private static MethodInfo[] Lookup(Type type, string name)
        => s_cache.GetOrAdd((type, name), static key =>
        {
            var found = new List<MethodInfo>();
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                    if (m.GetParameters().Length > 1) continue;
                    var baseDef = m.GetBaseDefinition();
                    if (found.Exists(f => f.GetBaseDefinition() == baseDef)) continue;
                    found.Add(m);
                }
            }
            return found.ToArray();
        });

    /// <summary>Calls the named operation on the behaviour; true when it had one that fits.</summary>
    public static bool Invoke(Behaviour target, string name, object? arg)
    {
        var methods = Lookup(target.GetType(), name);
        if (methods.Length == 0) return false;
        MethodInfo? chosen = null;
        object?[] args = s_noArgs;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1)
            {
                if (arg is not null && TryConvert(arg, ps[0].ParameterType, out var converted))
                {
                    chosen = m;
                    args = new[] { converted };
                    break;
                }
                if (arg is null && ps[0].HasDefaultValue) { chosen = m; args = new[] { ps[0].DefaultValue }; }
            }
            else if (chosen is null)
            {
                chosen = m;
                args = s_noArgs;
            }
        }
        if (chosen is null) return false;
        try
        {
            var result = chosen.Invoke(target, args);
            // An operation that is a routine starts running, as named routine calls do.
            if (result is IEnumerator routine && target.gameObject.activeInHierarchy) target.StartCoroutine(routine);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            target.Host.ReportException(ex.InnerException, target, name);
        }
        return true;
    }

    /// <summary>Calls a parameterless routine method by name and returns its routine, if any.</summary>
    public static IEnumerator? InvokeRoutine(Behaviour target, string name)
    {
        foreach (var m in Lookup(target.GetType(), name))
        {
            if (m.GetParameters().Length == 0 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                return (IEnumerator?)m.Invoke(target, s_noArgs);
        }
        return null;
    }

    private static bool TryConvert(object arg, Type to, out object? converted)
    {
        if (to.IsInstanceOfType(arg)) { converted = arg; return true; }
        if (arg is string s)
        {
            if (to == typeof(bool) && bool.TryParse(s, out var b)) { converted = b; return true; }
            if (to == typeof(int) && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i)) { converted = i; return true; }
            if (to == typeof(float) && float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)) { converted = f; return true; }
        }
        if (to == typeof(float) && arg is int n) { converted = (float)n; return true; }
        converted = null;
        return false;
    }
}
