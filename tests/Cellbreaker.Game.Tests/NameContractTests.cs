/*
 * Collects calls that are bound by a text name, which the compiler cannot check, and looks each
 * one up on its receiver. EveryScene builds the scenes one after another, and the test walks every
 * object in each: UiBindings finds the UI calls, a switch picks out the reported messages, and
 * Clips finds the animation events. Names that reach nothing gather in one set, so a single run
 * lists them all. A rename of an operation that is called by name shows up here.
 */
using System.Reflection;
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// Every call the scenes make by name — UI bindings, animation events, counting messages — reaches
/// a real operation, in every scene and on every city level.
/// </summary>
public sealed class NameContractTests
{
    private const float Dt = 1f / 60f;

    // The tutorial's yard arms neither body with grenades nor powers, so the throw and clap
    // clips' events have no receiver there; its action bar never plays those clips.
    private static readonly HashSet<string> s_unarmedInTutorial = new(StringComparer.Ordinal) { "throwgrenade", "ShockwaveEvent", "firing_canon_ball" };

    /// <summary>
    /// Yields lazily, so each host is built only when the loop asks for it. The probe host serves
    /// only to learn the number of scenes and their names; each scene and level then gets a host of
    /// its own, so no state carries over.
    /// </summary>
    private static IEnumerable<(Host Host, string Scene)> EveryScene()
    {
        var probe = new Host(new HostOptions { Seed = 1 });
        GameScenes.RegisterAll(probe);
        int count = probe.Scenes.sceneCountInBuildSettings;
        for (int i = 0; i < count; i++)
        {
            string name = probe.Scenes.NameOf(i)!;
            // The city scene is built once for each of levels 1 to 10, since its content depends
            // on the selected level; other scenes are built once, with level 1.
            int levels = name == GameScenes.CityLevels ? 10 : 1;
            for (int level = 1; level <= levels; level++)
            {
                var host = new Host(new HostOptions { Seed = 1 });
                // Set before the scene loads, so that the build can read the level.
                MenuState.Of(host).LevelSelect = level;
                GameScenes.RegisterAll(host);
                host.Scenes.LoadScene(i);
                // One step is run before the caller looks, so bindings made during the load or in
                // the first frame are included.
                host.Step(Dt);
                yield return (host, levels > 1 ? $"{name} level {level}" : name);
            }
        }
    }

    /// <summary>
    /// Finds events by reflection, so a new UI component needs no entry here. Private fields
    /// declared in a base class are not returned by GetFields on the derived type; reading
    /// properties as well can still reach those events. An event seen both ways is yielded twice,
    /// which only raises the call count.
    /// </summary>
    private static IEnumerable<(EngineObject Target, string Method)> UiBindings(Component c)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var values = new List<object?>();
        foreach (var f in c.GetType().GetFields(flags)) values.Add(f.GetValue(c));
        // Filters on the type before reading, so unrelated getters, which might have side effects,
        // are not run. Indexers are left out because they need arguments.
        foreach (var p in c.GetType().GetProperties(flags))
            if (p.GetIndexParameters().Length == 0 && p.CanRead && p.PropertyType.Name.StartsWith("UiEvent", StringComparison.Ordinal)) values.Add(p.GetValue(c));
        foreach (var v in values)
        {
            if (v is null || !v.GetType().Name.StartsWith("UiEvent", StringComparison.Ordinal)) continue;
            // Late binding lets the same calls work on any type whose name starts with UiEvent,
            // without a shared base type.
            dynamic e = v;
            int n = e.GetPersistentEventCount();
            for (int i = 0; i < n; i++) yield return ((EngineObject)e.GetPersistentTarget(i), (string)e.GetPersistentMethodName(i));
        }
    }

    /// <summary>
    /// Flattens a motion into its clips, going down through nested blend trees; a null motion
    /// yields nothing.
    /// </summary>
    private static IEnumerable<AnimationClip> Clips(Motion? m)
    {
        if (m is AnimationClip clip) yield return clip;
        else if (m is BlendTree tree)
            for (int i = 0; i < tree.childCount; i++)
                foreach (var c in Clips(tree.GetChild(i))) yield return c;
    }

    /// <summary>
    /// Looks only at behaviours on the object itself, not on its parents or children.
    /// </summary>
    private static bool Reaches(GameObject go, string method)
    {
        foreach (var b in go.GetComponents<Behaviour>())
            if (Behaviour.HasOperation(b.GetType(), method)) return true;
        return false;
    }

    [Fact]
    public void Every_name_the_scenes_call_resolves_to_an_operation()
    {
        // A set, because the same gap can turn up on several objects with the same text; sorting
        // keeps the report in a stable order.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        int checkedCalls = 0;
        foreach (var kind in ObjectiveKinds.All)
        {
            checkedCalls++;
            if (!Behaviour.HasOperation(typeof(GamePlay), kind.Message)) missing.Add($"tracker: {kind.Message}");
        }

        foreach (var (host, scene) in EveryScene())
        {
            foreach (var go in host.AllObjects)
            {
                foreach (var c in go.GetComponents<Component>())
                {
                    foreach (var (target, method) in UiBindings(c))
                    {
                        checkedCalls++;
                        // SetActive belongs to the object itself, so it is accepted without a
                        // lookup. Other calls on an object may land on any of its behaviours,
                        // while a call on a behaviour must be found on that very one.
                        bool ok = target switch
                        {
                            GameObject g => method == "SetActive" || Reaches(g, method),
                            Behaviour b => Behaviour.HasOperation(b.GetType(), method),
                            _ => false,
                        };
                        if (!ok) missing.Add($"{scene}: UI on '{go.name}' calls {method} on '{target.name}'");
                    }
                    // Each of these components holds the name of a tracker operation, so it is
                    // looked up on GamePlay rather than on the object; an empty name means there
                    // is nothing to report.
                    string? report = c switch
                    {
                        HealthManager h => h.MessageToSend,
                        DeathEvent d => d.MessageToSend,
                        Obstacles o => o.MessageToSend,
                        WaterHose w => w.MessageToSend,
                        _ => null,
                    };
                    if (!string.IsNullOrEmpty(report))
                    {
                        checkedCalls++;
                        if (!Behaviour.HasOperation(typeof(GamePlay), report)) missing.Add($"{scene}: '{go.name}' reports {report}");
                    }
                }

                var animator = go.GetComponent<Animator>();
                var controller = animator?.runtimeAnimatorController;
                // A rig that only shows a character (menu previews) raises no events.
                if (controller is null || !animator!.fireEvents) continue;
                foreach (var state in controller.states)
                    foreach (var clip in Clips(state.motion))
                        foreach (var e in clip.events)
                        {
                            checkedCalls++;
                            if (!Reaches(go, e.functionName) && !(scene == TutorialScene.Name && s_unarmedInTutorial.Contains(e.functionName))) missing.Add($"{scene}: '{go.name}' clip {clip.name} raises {e.functionName}");
                        }
            }
        }

        // Keeps the test from passing on nothing: with no scenes built, the missing set would be
        // empty too.
        Assert.True(checkedCalls > 100, $"only {checkedCalls} calls found: the scenes were not built");
        Assert.True(missing.Count == 0, "calls by name that reach nothing:\n" + string.Join("\n", missing));
    }
}
