using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Animation;

internal static class AnimationTestKit
{
    public const float Frame = TestHost.Frame;

    /// <summary>A clip that holds the rest pose and travels straight ahead by <paramref name="travel"/> per pass.</summary>
    public static AnimationClip Still(string name, float length, float travel = 0f)
        => new(name, length, static (_, _) => { }, new Vector3(0f, 0f, travel));

    public static (GameObject go, Animator animator) Spawn(Host host, AnimatorController controller, string name = "Actor")
    {
        var go = new GameObject(host, name);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return (go, a);
    }

    /// <summary>A rig with generic limb tags under an animator that holds the rest pose.</summary>
    public static (GameObject go, Animator animator, HumanoidRig rig) SpawnRigged(Host host, RigStyle? style = null, string name = "Figure")
    {
        var controller = new AnimatorController("Rest");
        controller.AddState("Rest", Still("rest", 1f), loop: true);
        var (go, a) = Spawn(host, controller, name);
        var rig = HumanoidRig.Build(go, style ?? new RigStyle(), limbTags: LimbTags);
        return (go, a, rig);
    }

    public static readonly RigLimbTags LimbTags = new("left hand", "right hand", "left foot", "right foot");

    public static string StateOf(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>Steps frames until the current state is <paramref name="state"/>; false if it never is.</summary>
    public static bool RunUntilState(Host host, Animator a, string state, float maxSeconds = 5f)
    {
        for (float t = 0f; t < maxSeconds; t += Frame)
        {
            if (a.GetCurrentAnimatorStateInfo(0).IsName(state) && !a.IsInTransition(0)) return true;
            host.Step(Frame);
        }
        return a.GetCurrentAnimatorStateInfo(0).IsName(state);
    }
}

/// <summary>Writes down every animation event it receives, in order.</summary>
internal sealed class EventRecorder : Behaviour
{
    public readonly List<string> Calls = new();

    public void Ping() => Calls.Add("Ping");
    public void Flag(bool on) => Calls.Add("Flag:" + on);
    public void SelfDestruct() => Host.DestroyImmediate(gameObject);
    public void Arm(string value) => Calls.Add("Arm:" + value);
    public void Open() => Calls.Add("Open");
    public void Close() => Calls.Add("Close");

    public int Count(string call) => Calls.Count(c => c == call);
}
