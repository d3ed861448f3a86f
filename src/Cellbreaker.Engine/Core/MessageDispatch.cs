/*
 * Finds a behaviour's methods by name, compiles each into a delegate and picks the one that suits
 * the argument. Invoke, InvokeRoutine, Has and Warm all go through Lookup, which fills a static
 * cache on first use, so calling Warm early moves the reflection and compiling out of the first
 * real call. Invoke then chooses a candidate, converting the argument through TryConvert where
 * needed, and starts any routine the method returns.
 */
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
    /// <summary>A candidate operation with its one parameter (if any) read once.</summary>
    private sealed class Candidate
    {
        public Candidate(MethodInfo method)
        {
            Method = method;
            var ps = method.GetParameters();
            // Lookup admits at most one parameter, so a null ParameterType means the method takes
            // none.
            if (ps.Length == 1)
            {
                ParameterType = ps[0].ParameterType;
                HasDefault = ps[0].HasDefaultValue;
                Default = ps[0].DefaultValue;
            }
            Call = Compile(method, ParameterType);
        }

        /// <summary>A compiled call, so dispatch by name costs no reflection or argument arrays per call.</summary>
        public readonly Func<Behaviour, object?, object?> Call;

        private static Func<Behaviour, object?, object?> Compile(MethodInfo method, Type? parameterType)
        {
            var target = System.Linq.Expressions.Expression.Parameter(typeof(Behaviour), "target");
            var arg = System.Linq.Expressions.Expression.Parameter(typeof(object), "arg");
            // The delegate amounts to casting the target to the declaring class and the argument
            // to the parameter type. For a value type that cast is an unboxing, which needs the
            // exact type, so a boxed int would fail for a float parameter unless TryConvert had
            // changed it first.
            var instance = System.Linq.Expressions.Expression.Convert(target, method.DeclaringType!);
            System.Linq.Expressions.Expression call = parameterType is null
                ? System.Linq.Expressions.Expression.Call(instance, method)
                : System.Linq.Expressions.Expression.Call(instance, method, System.Linq.Expressions.Expression.Convert(arg, parameterType));
            // A void method is given a null result, so every candidate fits the same delegate
            // type.
            System.Linq.Expressions.Expression body = method.ReturnType == typeof(void)
                ? System.Linq.Expressions.Expression.Block(call, System.Linq.Expressions.Expression.Constant(null, typeof(object)))
                : System.Linq.Expressions.Expression.Convert(call, typeof(object));
            return System.Linq.Expressions.Expression.Lambda<Func<Behaviour, object?, object?>>(body, target, arg).Compile();
        }

        public readonly MethodInfo Method;
        public readonly Type? ParameterType;
        public readonly bool HasDefault;
        public readonly object? Default;
    }

    /// <summary>
    /// Names with no match are cached too, as empty arrays, so asking again costs no reflection.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Candidate[]> s_cache = new();
    private static readonly object?[] s_noArgs = Array.Empty<object?>();
    /// <summary>
    /// Boxed once, so converting text to a bool allocates no new box.
    /// </summary>
    private static readonly object s_true = true, s_false = false;

    private static Candidate[] Lookup(Type type, string name)
        => s_cache.GetOrAdd((type, name), static key =>
        {
            var found = new List<MethodInfo>();
            // Goes from the concrete class up to just below Behaviour, whose own methods are
            // therefore not found. Taking each level's declared methods also brings in private
            // methods of base classes, which a single query on the derived type would leave out.
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                    if (m.GetParameters().Length > 1) continue;
                    var baseDef = m.GetBaseDefinition();
                    // An override and the method it overrides share a base definition; the derived
                    // one was met first, so the inherited one is dropped.
                    if (found.Exists(f => f.GetBaseDefinition() == baseDef)) continue;
                    found.Add(m);
                }
            }
            return found.ConvertAll(static m => new Candidate(m)).ToArray();
        });

    /// <summary>
    /// Tells only that the name exists; Invoke can still return false if no candidate accepts the
    /// argument.
    /// </summary>
    public static bool Has(Type type, string name) => Lookup(type, name).Length > 0;

    /// <summary>Whether the class's operations of this name have been looked up already.</summary>
    internal static bool IsPrepared(Type type, string name) => s_cache.ContainsKey((type, name));

    /// <summary>Finds and compiles the class's operations of this name now, ahead of their first call.</summary>
    public static void Warm(Type type, string name) => Lookup(type, name);

    /// <summary>Calls the named operation on the behaviour; true when it had one that fits.</summary>
    public static bool Invoke(Behaviour target, string name, object? arg)
    {
        var methods = Lookup(target.GetType(), name);
        if (methods.Length == 0) return false;
        Candidate? chosen = null;
        object? value = null;
        foreach (var c in methods)
        {
            if (c.ParameterType is not null)
            {
                // The first candidate that accepts the argument wins outright. With the text "5"
                // and both M() and M(int), M(int) is called with 5 whichever comes first.
                if (arg is not null && TryConvert(arg, c.ParameterType, out var converted))
                {
                    chosen = c;
                    value = converted;
                    break;
                }
                // Without an argument, a method with a default value is preferred to a
                // parameterless one, and a method whose parameter is required is passed over.
                if (arg is null && c.HasDefault) { chosen = c; value = c.Default; }
            }
            else if (chosen is null)
            {
                // A parameterless method is the fallback even when an argument was given, which is
                // then dropped.
                chosen = c;
                value = null;
            }
        }
        if (chosen is null) return false;
        try
        {
            var result = chosen.Call(target, value);
            // An operation that is a routine starts running, as named routine calls do.
            if (result is IEnumerator routine && target.gameObject.activeInHierarchy) target.StartCoroutine(routine);
        }
        catch (Exception ex)
        {
            // The result is still true after an exception: it says a fitting method was called,
            // not that it succeeded.
            target.Host.ReportException(ex, target, name);
        }
        return true;
    }

    /// <summary>Calls a parameterless routine method by name and returns its routine, if any.</summary>
    public static IEnumerator? InvokeRoutine(Behaviour target, string name)
    {
        foreach (var c in Lookup(target.GetType(), name))
        {
            // Judged by the declared return type, so a method declared to return object is passed
            // over even if it hands back a routine.
            if (c.ParameterType is null && typeof(IEnumerator).IsAssignableFrom(c.Method.ReturnType))
                return (IEnumerator?)c.Method.Invoke(target, s_noArgs);
        }
        return null;
    }

    private static bool TryConvert(object arg, Type to, out object? converted)
    {
        // Covers exact types, derived classes and implemented interfaces; the value goes through
        // unchanged.
        if (to.IsInstanceOfType(arg)) { converted = arg; return true; }
        if (arg is string s)
        {
            if (to == typeof(bool) && bool.TryParse(s, out var b)) { converted = b ? s_true : s_false; return true; }
            // Parsed the same under any regional setting. "7" suits an int or a float parameter,
            // while "2.5" fails for int and suits only float.
            if (to == typeof(int) && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i)) { converted = i; return true; }
            if (to == typeof(float) && float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)) { converted = f; return true; }
        }
        // The one numeric widening offered: 3 becomes 3f, but a float is not accepted for an int
        // parameter.
        if (to == typeof(float) && arg is int n) { converted = (float)n; return true; }
        converted = null;
        return false;
    }
}
