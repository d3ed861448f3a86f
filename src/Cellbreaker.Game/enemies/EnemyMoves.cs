using System.Collections.Immutable;
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Enemies;

/// <summary>The steps both enemy brains share: facing, pursuit over the walkable mesh, blows and shots.</summary>
internal static class EnemyMoves
{
    public const float AgentSpeed = 0.7f;

    /// <summary>
    /// Centre to centre, how near another enemy may come before this one is pushed away; the push
    /// grows as they close, so a crowd settles with a metre or so between its people.
    /// </summary>
    public const float PersonalSpace = 1.8f;

    /// <summary>Seconds after a hit reaction before an enemy's next blow can start.</summary>
    public const float StaggerRecovery = 0.5f;

    private static readonly ImmutableArray<string> s_blows = [AnimParams.KickL, AnimParams.KickR, AnimParams.PunchL, AnimParams.PunchR];

    /// <summary>Slerps <paramref name="body"/> toward facing <paramref name="point"/> by <paramref name="factor"/>.</summary>
    public static void Face(Transform body, Vector3 point, float factor)
    {
        var to = point - body.position;
        if (to.LengthSquared() < 1e-8f) return;
        body.rotation = Quaternion.Slerp(body.rotation, MathUtil.LookRotation(to), Math.Clamp(factor, 0f, 1f));
    }

    /// <summary>
    /// The agent walks to <paramref name="goal"/>; the motor follows its desired velocity until it
    /// is close enough. One that must <paramref name="giveWay"/> (a fighter without a turn at the
    /// player) stops where the others in front press it back, instead of pushing into their backs.
    /// </summary>
    public static void Pursue(NavMeshAgent? agent, ThirdPersonCharacter? motor, Vector3 goal, Vector3 here, bool giveWay = false)
    {
        var v = Vector3.Zero;
        if (agent is not null && !agent.IsDestroyed)
        {
            agent.speed = AgentSpeed;
            if (agent.isOnNavMesh)
            {
                agent.SetDestination(goal);
                bool blocked = giveWay && agent.crowdAhead > BlockedAhead;
                agent.isStopped = blocked;
                if (blocked) MakeRoom(agent);
                else if (agent.remainingDistance > agent.stoppingDistance) v = agent.desiredVelocity;
            }
            else
            {
                // Shoved off the walkable ground (into a doorway, against a car): straight at the
                // goal, which brings it back onto the mesh, where its agent takes it up again.
                agent.isStopped = false;
                var to = goal - here;
                to.Y = 0f;
                float d = to.Length();
                if (d > agent.stoppingDistance && d > 1e-3f) v = to / d * AgentSpeed;
            }
        }
        if (motor is not null && !motor.IsDestroyed) motor.Move(v, false, false, here);
    }

    /// <summary>Someone this near ahead (0 far, 1 touching), an enemy that must give way stops behind them.</summary>
    private const float BlockedAhead = 0.2f;

    /// <summary>Cosine of the widest angle off the player's heading at which he counts as facing someone.</summary>
    private const float FacedCos = 0.7f;

    /// <summary>
    /// A melee enemy waiting for its turn at the player: it walks back out to the ring when it
    /// finds itself inside it, and otherwise stands squared up. Face to face with the player
    /// (within <paramref name="reach"/>) it stands its ground, the player having come to fight it,
    /// unless it is <paramref name="retreating"/> from the turn it just had. A player who faces it
    /// from as near as his strike steps in from has come for it too: it stands, turn or no turn,
    /// rather than back away from every punch. Returns true while it walks (its body then turns
    /// the way it goes, not to the player).
    /// </summary>
    public static bool Wait(Transform me, NavMeshAgent? agent, ThirdPersonCharacter? motor, Animator? a, Transform playerBody, float reach, bool retreating)
    {
        var player = playerBody.position;
        var away = me.position - player;
        away.Y = 0f;
        float d = away.Length();
        bool cameForIt = d <= FightingSystem.StepInReach && d > 1e-3f
            && Vector3.Dot(playerBody.forward with { Y = 0f }, away / d) >= FacedCos;
        if (!cameForIt && (retreating || d > reach + 0.3f) && d < AttackSlots.RingRadius - 0.5f)
        {
            var dir = d > 1e-3f ? away / d : -me.forward;
            Pursue(agent, motor, player + dir * AttackSlots.RingRadius, me.position);
            return true;
        }
        if (agent is not null && !agent.IsDestroyed)
        {
            agent.isStopped = true;
            MakeRoom(agent);
        }
        if (motor is not null && !motor.IsDestroyed) motor.Move(Vector3.Zero, false, false, me.position);
        a?.SetBool(AnimParams.FightMode, true);
        return false;
    }

    /// <summary>Metres a second a standing enemy edges away from neighbours pressing it hard.</summary>
    private const float EdgeSpeed = 0.8f;

    /// <summary>
    /// A standing enemy edges out of a pile, still squared up to the player: a shuffle of the feet
    /// along its neighbours' push, as people in a crowd make room. Walls still stop the body.
    /// </summary>
    private static void MakeRoom(NavMeshAgent agent)
    {
        var push = agent.separation;
        if (push == Vector3.Zero) return;
        var t = agent.transform;
        t.position += push * (EdgeSpeed * agent.Host.Time.deltaTime);
    }

    /// <summary>
    /// Stops the agent and the motor where the body stands, and the body's own drift: the
    /// stride it last took would carry an unseen body on, off the streets.
    /// </summary>
    public static void Halt(NavMeshAgent? agent, ThirdPersonCharacter? motor, Vector3 here)
    {
        if (agent is not null && !agent.IsDestroyed) agent.isStopped = true;
        if (motor is null || motor.IsDestroyed) return;
        motor.Move(Vector3.Zero, false, false, here);
        // At once, not eased out: no further Move comes to ease it while the body is unseen.
        if (motor.animator is { IsDestroyed: false } a)
        {
            a.SetFloat(AnimParams.Forward, 0f);
            a.SetFloat(AnimParams.Turn, 0f);
        }
        var body = motor.body;
        if (body is not null && !body.IsDestroyed && !body.isKinematic) body.velocity = new Vector3(0f, body.velocity.Y, 0f);
    }

    /// <summary>Stops where it stands and drops the fight and shooting stance.</summary>
    public static void StandDown(NavMeshAgent? agent, ThirdPersonCharacter? motor, Animator? a, Vector3 here)
    {
        if (agent is not null && !agent.IsDestroyed) agent.isStopped = true;
        if (motor is not null && !motor.IsDestroyed) motor.Move(Vector3.Zero, false, false, here);
        if (a is null) return;
        a.SetBool(AnimParams.FightMode, false);
        a.SetBool(AnimParams.ShootMode, false);
        a.SetBool(AnimParams.IsShooting, false);
    }

    public static bool IsStrike(in AnimatorStateInfo state)
        => state.IsName("KickLeft") || state.IsName("KickRight") || state.IsName("PunchLeft") || state.IsName("PunchRight");

    /// <summary>
    /// Follows a fighting enemy's strikes: a blow ends when its clip has played out or the fight
    /// stance is dropped, and the stance counts as idle while "FightIdle" plays.
    /// </summary>
    public static void TrackStrike(Animator a, ref bool isHitting, ref bool isFightIdle)
    {
        var state = a.GetCurrentAnimatorStateInfo(0);
        if (isHitting)
        {
            if (IsStrike(state) && state.normalizedTime >= 1f) isHitting = false;
            if (!a.GetBool(AnimParams.FightMode)) isHitting = false;
        }
        if (state.IsName("FightIdle"))
        {
            isHitting = false;
            isFightIdle = true;
        }
        else isFightIdle = false;
    }

    /// <summary>Kick or punch, then the side: each of the four blows with the same chance.</summary>
    public static string DrawBlow(System.Random random)
    {
        bool kick = random.Next(0, 2) == 0;
        bool left = random.Next(0, 2) == 0;
        return s_blows[(kick ? 0 : 2) + (left ? 0 : 1)];
    }

    /// <summary>The shot itself: the sound, the bullet leaving the muzzle with its shooter, and the flash.</summary>
    public static void Fire(Behaviour shooter, AudioSource? audio, AudioClip? sound, Template? bullet, Template? flash, Transform? muzzle, Quaternion? aim = null)
    {
        if (audio is not null && !audio.IsDestroyed && sound is not null) audio.PlayOneShot(sound);
        if (muzzle is null || muzzle.IsDestroyed) return;
        var host = shooter.Host;
        if (bullet is not null)
        {
            // The bullet leaves along the shooter's aim when it has one, else straight out of the muzzle.
            var copy = ShotPool.Spawn(host, bullet, muzzle.position, aim ?? muzzle.rotation);
            var script = copy.GetComponent<BulletScript>();
            if (script is not null) script.fireSource = shooter.gameObject;
            FightCues.ShotBy(shooter.gameObject);
        }
        if (flash is not null) ShotPool.Spawn(host, flash, muzzle.position, muzzle.rotation);
    }

    /// <summary>Ends the kill camera: normal time, the enemy's action camera off, the player's view and controls back.</summary>
    public static void NormalizeTime(Behaviour enemy)
    {
        var host = enemy.Host;
        host.Time.timeScale = 1f;
        enemy.transform.Find("ActionCamera")?.gameObject.SetActive(false);
        host.Find("GameManager")?.GetComponent<GameSetup>()?.ShowUI();
        var view = host.Find("PlayerCamera");
        if (view is not null && view.transform.childCount > 0) view.transform.GetChild(0).gameObject.SetActive(true);
        FightState.Of(host).KillShotGoing = false;
    }

    /// <summary>A touch by the player's body or one of the limbs that strike.</summary>
    public static bool IsPlayerContact(Collider other)
        => other.CompareTag(Tags.Hand) || other.CompareTag(Tags.HandR) || other.CompareTag(Tags.Foot) || other.CompareTag(Tags.FootR) || other.CompareTag(Tags.Player);
}
