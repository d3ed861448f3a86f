/*
 * Shared ground for the animation tests. SpawnCharacter puts a rig, an Animator and the controller
 * of a role on one object, and the tests then set parameters and step the host by Frame.
 * RunUntilState waits for a state to settle, while a CharacterEventRecorder on the same object
 * turns animation events into strings whose order and number can be compared.
 */
using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game.Tests.animation;

/// <summary>Characters of each role, rigged and animated as the game makes them, on a bare host.</summary>
internal static class CharacterAnimationKit
{
    public const float Frame = 1f / 60f;

    public static Host NewHost(int seed = 7) => new(new HostOptions { Seed = seed, RethrowExceptions = true });

    /// <summary>A rigged character with the ready-made controller of its role.</summary>
    public static (GameObject go, Animator animator, HumanoidRig rig) SpawnCharacter(Host host, CharacterRole role, string name = "Character")
    {
        var go = new GameObject(host, name);
        var rig = HumanoidRig.Build(go, role == CharacterRole.Monster ? RigStyles.Monster : RigStyles.Human, limbTags: CharacterLimbTags.Rig);
        var a = go.AddComponent<Animator>();
        // An Npc shares the human rig with the Prisoner but not its controller; any role other
        // than the two named also ends up with the Npc one.
        a.runtimeAnimatorController = role switch
        {
            CharacterRole.Prisoner => CharacterControllers.Human,
            CharacterRole.Monster => CharacterControllers.Monster,
            _ => CharacterControllers.Npc,
        };
        return (go, a, rig);
    }

    public static string StateOf(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>Steps frames until the current state is <paramref name="state"/>; false if it never is.</summary>
    public static bool RunUntilState(Host host, Animator a, string state, float maxSeconds = 5f)
    {
        // The check comes before the step, so a state already settled returns without time
        // passing. Inside the loop a state still blending does not count, but the last check after
        // the time limit accepts one. A limit of 0.5 s means about 30 steps.
        for (float t = 0f; t < maxSeconds; t += Frame)
        {
            if (a.GetCurrentAnimatorStateInfo(0).IsName(state) && !a.IsInTransition(0)) return true;
            host.Step(Frame);
        }
        return a.GetCurrentAnimatorStateInfo(0).IsName(state);
    }
}

/// <summary>Writes down every animation event the game's clips raise, in order.</summary>
internal sealed class CharacterEventRecorder : Behaviour
{
    /// <summary>
    /// An argument follows the name after a colon, so EnableDamage("True") is kept as
    /// "EnableDamage:True".
    /// </summary>
    public readonly List<string> Calls = new();

    public void EnableDamage(string value) => Calls.Add("EnableDamage:" + value);
    public void EnableHit(string value) => Calls.Add("EnableHit:" + value);
    public void EnableShooting(string value) => Calls.Add("EnableShooting:" + value);
    public void OnPunchR() => Calls.Add("OnPunchR");
    public void OffPunchR() => Calls.Add("OffPunchR");
    public void OnPunchL() => Calls.Add("OnPunchL");
    public void OffPunchL() => Calls.Add("OffPunchL");
    public void OnKickR() => Calls.Add("OnKickR");
    public void OffKickR() => Calls.Add("OffKickR");
    public void OnKickL() => Calls.Add("OnKickL");
    public void OffKickL() => Calls.Add("OffKickL");
    public void Shoot() => Calls.Add("Shoot");
    public void throwgrenade() => Calls.Add("throwgrenade");
    public void firing_canon_ball() => Calls.Add("firing_canon_ball");
    public void ShockwaveEvent() => Calls.Add("ShockwaveEvent");
    public void NormalizeTime() => Calls.Add("NormalizeTime");

    /// <summary>
    /// Matches the whole string: Count("EnableDamage") without its argument finds nothing.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}
