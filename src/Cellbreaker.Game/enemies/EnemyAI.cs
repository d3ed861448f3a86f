/*
 * Supplies the wandering enemy's answers to the steps that EnemyBrain runs. Start calls TakePost,
 * which leaves the enemy idle with a way point as target, then Settle, which fixes its ranges.
 * Each Update calls Roam first: while idle it strolls and ends the frame there, and once a touch
 * or an event has made the enemy hostile it aims at the player and lets the frame go on to Engage.
 * Both modes share target and moveSpeed, so Roam must set them before Chase reads them.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Enemies;

/// <summary>
/// The wandering fighter: strolls between the level's way points until the player touches it,
/// then looks at, chases, punches and kicks the player within its ranges.
/// </summary>
public sealed class EnemyAI : EnemyBrain
{
    public enum EnemyBehaviour { Shooting = 0, Fighting = 1, Idle = 2 }
    public enum EnemyPosition { OnFoot = 0, InCar = 1 }

    /// <summary>Only the first this many way points are ever drawn.</summary>
    public const int WanderPoints = 16;

    public GameObject[] points = Array.Empty<GameObject>();
    public EnemyBehaviour enemyBehaviour;
    public EnemyPosition enemyPosition;

    private NavMeshMovement? _patrol;

    public EnemyAI() : base(moveSpeed: 0.5f) { }

    /// <summary>
    /// The clock is shared, and every enemy of the class subtracts its own frame time from it: with
    /// three of them updating, a 15 second delay runs out in about 5.
    /// </summary>
    private protected override float ShotClock { get => EnemyState.enemyShootDelay; set => EnemyState.enemyShootDelay = value; }
    private protected override bool Shooting => enemyBehaviour == EnemyBehaviour.Shooting;
    private protected override bool Fighting => enemyBehaviour == EnemyBehaviour.Fighting;
    private protected override bool ActsWithoutGoal => false;

    /// <summary>
    /// Runs before Start measures the distance to the target, hence the first way point is set
    /// here. Whatever behaviour was set before Start is replaced by Idle.
    /// </summary>
    private protected override void TakePost()
    {
        var list = new List<GameObject>();
        Host.FindGameObjectsWithTag(Tags.Point, list);
        points = list.ToArray();
        target = points.Length > 0 ? points[0].transform : null;

        enemyBehaviour = EnemyBehaviour.Idle;
    }

    private protected override void Settle(bool firstCity)
    {
        _patrol = GetComponent<NavMeshMovement>();

        if (enemyPosition == EnemyPosition.InCar)
        {
            // Only the attack range changes here; sight and chase keep their placed values. Engage
            // tests attackRange first, so the enemy strikes from 15 even if chaseRange is shorter.
            if (firstCity) attackRange = 15f;
            else
            {
                lookAtRange = 30f;
                chaseRange = 25f;
            }
        }
        else
        {
            lookAtRange = 30f;
            chaseRange = 25f;
        }
    }

    /// <summary>Makes the enemy hostile; meant for animation and scene events.</summary>
    public void EnemyBehave() => enemyBehaviour = EnemyBehaviour.Fighting;

    /// <summary>
    /// Idle, the fighter walks straight to its way point and, there, draws the next one and stands;
    /// hostile, it goes for the player at a run.
    /// </summary>
    private protected override bool Roam()
    {
        var a = Alive(animator);
        var me = transform;
        var playerTransform = player is not null && !player.IsDestroyed ? player.transform : null;

        if (enemyBehaviour == EnemyBehaviour.Idle)
        {
            moveSpeed = 0.5f;
            // Beyond 3 units it keeps walking; within that, or with the target gone, it draws
            // again. With 20 points the draw covers indexes 0 to 15, and a repeat of the same
            // point is simply redrawn next frame.
            if (target is not null && !target.IsDestroyed && Vector3.Distance(target.position, me.position) > 3f)
            {
                a?.SetFloat(AnimParams.Forward, 0.5f);
                a?.SetFloat(AnimParams.Speed, 0.5f);
                LookAt();
                Chase();
            }
            else
            {
                int count = Math.Min(WanderPoints, points.Length);
                if (count > 0) target = points[Random.Next(0, count)].transform;
                Alive(character)?.Move(Vector3.Zero, false, false, me.position);
                var ag = Alive(agent);
                if (ag is not null) ag.isStopped = true;
            }
        }
        else
        {
            target = playerTransform;
            moveSpeed = 4f;
            var ag = Alive(agent);
            if (ag is not null) ag.isStopped = false;
        }

        // Returning false ends Update before its visibility check, so an idle fighter strolls even
        // when nobody sees it.
        if (enemyBehaviour == EnemyBehaviour.Idle) return false;

        target = playerTransform;
        return true;
    }

    private protected override void Engage(float d, bool turn, Animator? a, Transform goal)
    {
        // The order of the branches matters: striking distance comes before chasing, and each
        // needs a turn. On foot, at a distance of 27, inside sight (30) but beyond chase (25), no
        // branch runs.
        if (d <= attackRange && !Dead(_health) && !Dead(_playerHealth) && !turn)
        {
            WaitTurn(a, goal);
        }
        else if (d <= attackRange && !Dead(_health) && !Dead(_playerHealth))
        {
            StandAndFace();
            if (enemyBehaviour == EnemyBehaviour.Shooting) a?.SetBool(AnimParams.ShootMode, true);
            else if (enemyBehaviour == EnemyBehaviour.Fighting) a?.SetBool(AnimParams.FightMode, true);
            // Update clears this flag every frame and calls off a pending blow when it is unset,
            // so it must be raised on each frame in reach.
            _inReach = true;
            Attack();
        }
        else if (d <= chaseRange && !turn)
        {
            WaitTurn(a, goal);
        }
        else if (d <= chaseRange)
        {
            Chase();
            LookAt();
            Pursue(goal);
        }
    }

    private protected override void LeftBehind()
    {
        var patrol = _patrol;
        if (patrol is not null && !patrol.IsDestroyed) patrol.enabled = true;
    }

    /// <summary>A straight step toward the target, whatever the walkable mesh says.</summary>
    public void Chase()
    {
        Alive(animator)?.SetFloat(AnimParams.Speed, 1f);
        if (target is null || target.IsDestroyed) return;
        // The step scales with frame time and stops at the target: at speed 4 and a 0.02 second
        // frame it covers 0.08 units.
        transform.position = MathUtil.MoveTowards(transform.position, target.position, moveSpeed * Time.deltaTime);
    }

    /// <summary>Fires one bullet when the class's shot clock has run out; called by the shooting animation.</summary>
    public void Shoot()
    {
        if (EnemyState.enemyShootDelay > 0f || Dead(_health) || Dead(_playerHealth)) return;
        EnemyMoves.Fire(this, audioSource, shootSound, bulletPrefab, ShootParticle, bulletSpawn);
        EnemyState.enemyShootDelay = NextShotDelay(Prefs.GetInt(ProgressKeys.CityLevel), MenuState.LevelSelect);
    }

    public override void OnTriggerEnter(Collider other)
    {
        Debug.LogDebug("aWESSSOmmmEEE");
        if (EnemyMoves.IsPlayerContact(other))
        {
            Debug.LogDebug("Trigger Done Fighting On !!");
            enemyBehaviour = EnemyBehaviour.Fighting;
        }
    }
}
