using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Tests.player;

/// <summary>A flat ground and walking characters on it, stepped at 60 frames a second.</summary>
internal static class MotorFixture
{
    public const float Dt = 1f / 60f;

    public static Host NewHost()
    {
        var host = new Host(new HostOptions { Seed = 7, RethrowExceptions = true });
        var ground = new GameObject(host, "Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        return host;
    }

    public static ThirdPersonCharacter Prisoner(Host host, Vector3 feet, CharacterBehaviour behaviour = CharacterBehaviour.Player)
    {
        var go = new GameObject(host, "Player") { tag = "Player" };
        go.transform.position = feet;
        return CharacterRigs.Walker(go, RigStyles.Human, CharacterControllers.Human, behaviour);
    }

    public static void Frames(Host host, int count)
    {
        for (int i = 0; i < count; i++) host.Step(Dt);
    }

    public static void Seconds(Host host, float seconds) => Frames(host, (int)MathF.Round(seconds / Dt));

    public static Animator AnimatorOf(ThirdPersonCharacter motor) => motor.GetComponent<Animator>()!;

    public static Rigidbody BodyOf(ThirdPersonCharacter motor) => motor.GetComponent<Rigidbody>()!;

    /// <summary>Calls the motor's Move every frame with a set move, as an AI does.</summary>
    internal sealed class Driver : Behaviour
    {
        public Vector3 move;
        public bool jump;

        public override void Update()
        {
            GetComponent<ThirdPersonCharacter>()!.Move(move, false, jump, Vector3.Zero);
            jump = false;
        }
    }

    /// <summary>Adds up the animator's root motion of every frame, read after the animation pass.</summary>
    internal sealed class RootMotionProbe : Behaviour
    {
        public Vector3 total;
        public Vector3 last;

        public override void LateUpdate()
        {
            last = GetComponent<Animator>()!.deltaPosition;
            total += last;
        }
    }
}
