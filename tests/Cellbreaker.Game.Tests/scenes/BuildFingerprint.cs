/*
 * Turns built objects into text that can be compared line by line. One entry point walks an
 * animator controller, writing states, motions and transitions through small helpers; another
 * walks scene objects, first in order of creation and then component by component. Public values
 * are read by reflection in Members and put into words by Value, which names engine objects
 * instead of opening them and so does not chase references round in circles. Numbers are written
 * in the invariant culture, so the text does not depend on the machine's language.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game.Tests.scenes;

/// <summary>
/// A readable dump of what a builder made: a controller's parameters, states, motions and
/// transitions in the order they were added, or a set of scene objects and their components in
/// the order they were created, with the values of their public fields. Two builds that dump the
/// same text were built alike.
/// </summary>
internal static class BuildFingerprint
{
    /// <summary>
    /// With the current culture, a float could print with a decimal comma on some machines and the
    /// same build would give a different text.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // --- controllers ---

    public static string Of(AnimatorController c)
    {
        var sb = new StringBuilder();
        sb.Append("controller ").Append(c.name).Append('\n');
        foreach (var p in c.parameters)
            sb.Append("  param ").Append(p.name).Append(' ').Append(p.type)
              .Append(" f=").Append(F(p.defaultFloat)).Append(" i=").Append(p.defaultInt).Append(" b=").Append(p.defaultBool).Append('\n');
        // A dash stands for a missing value here and below, so a lost reference shows as a changed
        // line instead of throwing.
        sb.Append("  default ").Append(c.defaultState?.name ?? "-").Append('\n');
        foreach (var s in c.states)
        {
            sb.Append("  state ").Append(s.name).Append(" loop=").Append(s.loop).Append(" speed=").Append(F(s.speed))
              .Append(" speedParam=").Append(s.speedParameter ?? "-").Append(" tag=").Append(s.tag).Append('\n');
            Motion(sb, s.motion, "    ");
            foreach (var e in s.exitEvents) sb.Append("    exit ").Append(Event(e)).Append('\n');
            // Written only when there is something to absorb, so states without absorbed triggers
            // get no line for it.
            if (s.absorbedTriggers.Count > 0) sb.Append("    absorbs ").Append(string.Join(",", s.absorbedTriggers)).Append('\n');
            foreach (var t in s.transitions) Transition(sb, t);
        }
        foreach (var t in c.anyStateTransitions) Transition(sb, t);
        return sb.ToString();
    }

    private static void Transition(StringBuilder sb, AnimatorStateTransition t)
    {
        // A transition without a source state belongs to the controller as a whole and prints as
        // Any. The exit time is written only when it is in use, so a leftover value in an unused
        // field makes no difference.
        sb.Append("    ").Append(t.sourceState?.name ?? "Any").Append(" -> ").Append(t.destinationState.name)
          .Append(" exit=").Append(t.hasExitTime ? F(t.exitTime) : "-").Append(" over=").Append(F(t.duration))
          .Append(" offset=").Append(F(t.offset)).Append(" self=").Append(t.canTransitionToSelf);
        foreach (var cond in t.conditions) sb.Append(" [").Append(cond.parameter).Append(' ').Append(cond.mode).Append(' ').Append(F(cond.threshold)).Append(']');
        sb.Append('\n');
    }

    /// <summary>
    /// Points on, between and far outside the unit range, such as (9, 1) and (-9, -1), so that
    /// clamping at the ends shows as well. The dump of each blend tree contains all of them in this
    /// order, so changing the list changes that text.
    /// </summary>
    private static readonly Vector2[] BlendProbes =
    {
        new(-1f, 0f), new(0f, 0f), new(1f, 0f), new(-0.5f, 0.25f), new(0.3f, 0.5f), new(0f, 1f), new(0.7f, 0.8f),
        new(0.25f, 0f), new(0.75f, 0f), new(9f, 1f), new(-9f, -1f), new(2f, 0.3f),
    };

    /// <summary>
    /// Writes one motion and, for a blend tree, its children below it, indented two spaces further
    /// at each level; nested trees come out as nested blocks.
    /// </summary>
    private static void Motion(StringBuilder sb, Motion? m, string indent)
    {
        switch (m)
        {
            case null:
                sb.Append(indent).Append("motion -\n");
                break;
            case AnimationClip clip:
                sb.Append(indent).Append("clip ").Append(clip.name).Append(" len=").Append(F(clip.length)).Append(" mirror=").Append(clip.mirror)
                  .Append(" root=").Append(V(clip.rootDisplacement)).Append(" turn=").Append(F(clip.rootTurn))
                  .Append(" curve=").Append(clip.rootCurve is not null).Append('\n');
                foreach (var e in clip.events) sb.Append(indent).Append("  event ").Append(Event(e)).Append('\n');
                break;
            case BlendTree tree:
                sb.Append(indent).Append("tree ").Append(tree.name).Append(' ').Append(tree.blendType).Append(' ')
                  .Append(tree.blendParameter).Append(',').Append(tree.blendParameterY ?? "-").Append('\n');
                // Where each child sits shows in the weights it gets at a few points.
                Span<float> w = stackalloc float[tree.childCount];
                foreach (var probe in BlendProbes)
                {
                    // Fills the same span again for each probe, with one weight per child in child
                    // order.
                    tree.GetWeights(probe.X, probe.Y, w);
                    sb.Append(indent).Append("  at ").Append(F(probe.X)).Append(',').Append(F(probe.Y)).Append(':');
                    // Rounded to four decimals, unlike the other numbers: 0.33333334 prints as
                    // 0.3333, so a tiny difference in the blend arithmetic does not count as a
                    // different build.
                    foreach (var x in w) sb.Append(' ').Append(MathF.Round(x, 4).ToString("R", Inv));
                    sb.Append('\n');
                }
                for (int i = 0; i < tree.childCount; i++) Motion(sb, tree.GetChild(i), indent + "  ");
                break;
            // A kind of motion without a case of its own is still named, but its settings do not
            // show; give a new kind its own case if they matter.
            default:
                sb.Append(indent).Append(m.GetType().Name).Append(' ').Append(m.name).Append('\n');
                break;
        }
    }

    private static string Event(Cellbreaker.Engine.Animation.AnimationEvent e)
        => $"{F(e.time)} {e.functionName}({e.stringParameter ?? "-"},{F(e.floatParameter)},{e.intParameter})";

    // --- scene objects ---

    /// <summary>
    /// The objects and components of the subtrees under <paramref name="roots"/>, first as one list
    /// in the order they were made (so a component added to a body after a child was made under it
    /// shows there), then each component's public values.
    /// </summary>
    public static string Of(IEnumerable<GameObject> roots)
    {
        var objects = new List<GameObject>();
        var seen = new HashSet<GameObject>();
        foreach (var root in roots) Collect(root, objects, seen);

        // Objects and components go into one list because their order relative to each other is
        // part of what is compared.
        var made = new List<EngineObject>();
        foreach (var go in objects)
        {
            made.Add(go);
            made.AddRange(go.GetComponents<Component>());
        }
        // Ids serve only to sort and are not printed, so two builds whose ids start at different
        // numbers can still give the same text. List.Sort does not keep the order of equal items,
        // so the result relies on ids being distinct.
        made.Sort((a, b) => a.InstanceId.CompareTo(b.InstanceId));

        var sb = new StringBuilder();
        foreach (var o in made)
        {
            if (o is GameObject go)
                sb.Append("object ").Append(Path(go)).Append(" tag=").Append(go.tag).Append(" layer=").Append(go.layer)
                  .Append(" active=").Append(go.activeSelf).Append(" at=").Append(V(go.transform.localPosition))
                  .Append(" rot=").Append(Q(go.transform.localRotation)).Append(" scale=").Append(V(go.transform.localScale)).Append('\n');
            else
                sb.Append("  + ").Append(o.GetType().Name).Append(" on ").Append(Path(((Component)o).gameObject)).Append('\n');
        }
        sb.Append('\n');
        foreach (var go in objects)
            foreach (var c in go.GetComponents<Component>())
            {
                // A transform's position, rotation and scale are already on its object's line
                // above.
                if (c is Transform) continue;
                sb.Append(c.GetType().Name).Append(" on ").Append(Path(go)).Append('\n');
                Members(sb, c, "  ", 0);
            }
        return sb.ToString();
    }

    /// <summary>The public values of a plain part that a component keeps, under <paramref name="heading"/>.</summary>
    public static string OfPart(string heading, object part)
    {
        // For parts that are not components and so are not reached by walking a scene; the heading
        // says whose part it is.
        var sb = new StringBuilder(heading).Append('\n');
        Members(sb, part, "  ", 0);
        return sb.ToString();
    }

    private static void Collect(GameObject go, List<GameObject> into, HashSet<GameObject> seen)
    {
        // An object already seen is skipped with its whole subtree. With the roots A/B and then A,
        // B is listed once, at its first visit, and A follows without it.
        if (!seen.Add(go)) return;
        into.Add(go);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject, into, seen);
    }

    public static string Path(GameObject go)
    {
        // Climbs from the object to the top and then turns the list round: hand, arm, body becomes
        // body/arm/hand. Parents above the given roots are included, and siblings of the same name
        // share one path.
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    private static void Members(StringBuilder sb, object owner, string indent, int depth)
    {
        var type = owner.GetType();
        // Reflection promises no order for members; sorting by metadata token gives the same order
        // on each run of the same build.
        foreach (var f in type.GetFields(Public).OrderBy(f => f.MetadataToken))
            sb.Append(indent).Append(f.Name).Append(" = ").Append(Value(f.GetValue(owner), depth)).Append('\n');
        foreach (var p in type.GetProperties(Public).OrderBy(p => p.MetadataToken))
        {
            // Indexers need an argument and are passed over. A property must have both a public
            // getter and a public setter, so computed values and those with a private setter stay
            // out of the text.
            if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
            // What the two base classes declare is left out for each component; the path in its
            // heading already says where it belongs.
            if (p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(EngineObject)) continue;
            string text;
            // A getter that throws is recorded as a value, for example !InvalidOperationException,
            // so that one such property does not end the dump. Reflection wraps the getter's
            // exception, hence the inner one is named.
            try { text = Value(p.GetValue(owner), depth); }
            catch (TargetInvocationException e) { text = "!" + e.InnerException?.GetType().Name; }
            sb.Append(indent).Append(p.Name).Append(" = ").Append(text).Append('\n');
        }
    }

    /// <summary>
    /// Puts one value into words. The depth counts how many values enclose this one and limits how
    /// far plain objects are opened; the switch settles simple values and references to engine
    /// objects first.
    /// </summary>
    private static string Value(object? v, int depth)
    {
        switch (v)
        {
            case null: return "null";
            // Has to come before the list check further down, since a string is also a sequence
            // and would print as separate characters.
            case string s: return "\"" + s + "\"";
            case float f: return F(f);
            case double d: return d.ToString("R", Inv);
            case bool or int or long or uint or short or byte or Enum: return Convert.ToString(v, Inv)!;
            case Vector2 v2: return $"({F(v2.X)},{F(v2.Y)})";
            case Vector3 v3: return V(v3);
            case Quaternion q: return Q(q);
            // Objects and components are given by path and not opened. A component leads to its
            // object and the object back to its components, so opening them would go round in
            // circles.
            case GameObject go: return "go:" + Path(go);
            case Component c: return c.GetType().Name + "@" + Path(c.gameObject);
            case EngineObject o: return o.GetType().Name + ":" + o.name;
            case Template t: return "template:" + t.name;
            case Motion m: return "motion:" + m.name;
            case AnimatorController ac: return "controller:" + ac.name;
            // Shows only that a handler is set; which method it calls does not appear in the text.
            case Delegate: return "delegate";
            case Cellbreaker.Engine.UI.UiEvent e:
            {
                // Calls stored in the event are written in full: a component of type Door at
                // Hall/Gate whose Open is called with 2 gives Door@Hall/Gate.Open(2). Listeners
                // added by code show only as True or False.
                var calls = new List<string>();
                for (int i = 0; i < e.GetPersistentEventCount(); i++)
                    calls.Add(Value(e.GetPersistentTarget(i), depth + 1) + "." + e.GetPersistentMethodName(i) + "(" + Value(e.GetPersistentArgument(i), depth + 1) + ")");
                return "calls[" + string.Join(", ", calls) + "] listeners=" + e.HasListeners;
            }
        }
        var type = v.GetType();
        // Tested before the depth limit, so a list shows its items even where a plain object would
        // shrink to its type name.
        if (v is IEnumerable list)
        {
            var items = new List<string>();
            foreach (var item in list) items.Add(Value(item, depth + 1));
            return "[" + string.Join(", ", items) + "]";
        }
        // Structs are opened whatever their namespace, classes only from Cellbreaker namespaces. A
        // component's own value has depth 0 and is opened, as is an object inside it at depth 1;
        // one more level in, at depth 2, only the type name is left.
        if (depth < 2 && (type.IsValueType || type.Namespace?.StartsWith("Cellbreaker", StringComparison.Ordinal) == true))
        {
            var sb = new StringBuilder("{");
            foreach (var f in type.GetFields(Public).OrderBy(f => f.MetadataToken))
                sb.Append(f.Name).Append('=').Append(Value(f.GetValue(v), depth + 1)).Append(' ');
            foreach (var p in type.GetProperties(Public).OrderBy(p => p.MetadataToken))
            {
                // The same rule as in Members, so a nested part shows the kind of properties that
                // a component does.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                string text;
                try { text = Value(p.GetValue(v), depth + 1); }
                catch (TargetInvocationException e) { text = "!" + e.InnerException?.GetType().Name; }
                sb.Append(p.Name).Append('=').Append(text).Append(' ');
            }
            return sb.Append('}').ToString();
        }
        // Reached by classes from other namespaces and by objects nested too deep; changes inside
        // them do not show.
        return type.Name;
    }

    /// <summary>
    /// The R format gives text that reads back as the same float, so even a difference in the last
    /// bit shows up.
    /// </summary>
    private static string F(float f) => f.ToString("R", Inv);
    private static string V(Vector3 v) => $"({F(v.X)},{F(v.Y)},{F(v.Z)})";
    private static string Q(Quaternion q) => $"({F(q.X)},{F(q.Y)},{F(q.Z)},{F(q.W)})";
}
