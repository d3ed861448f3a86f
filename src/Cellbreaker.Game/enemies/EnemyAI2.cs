using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Enemies;

/// <summary>
/// The posted enemy: hostile from the start, a melee fighter or a gunman as the level places it.
/// Looks at the player in range, closes in over the walkable mesh, and attacks at its rate.
/// </summary>
public sealed class EnemyAI2 : EnemyBrain
{
    public enum EnemyBehaviour { Shooting = 0, Fighting = 1 }
    public enum EnemyPosition { OnFoot = 0, InCar = 1 }

    public EnemyBehaviour enemyBehaviour;
    public EnemyPosition enemyPosition;
    public GameObject? shootGun;

    /// <summary>
    /// Where a posted fighter stops to strike; 3 unless the scene says otherwise. A fist reaches
    /// about a metre, so the level's fighters are set to close in that far: from 3 m every blow
    /// would fall on air.
    /// </summary>
    public float fightingRange = 3f;

    private GunTurns? _gunTurns;
    private float _gunRestUntil;
    private float _aimSince = -1f;
    // The shooting pose loops while the gun is up; each "shoot" trigger buys one bullet, so the
    // gunman fires at his attack rate and not at every turn of the clip. He starts with one due.
    private bool _shotDue = true;
    private Rigidbody? _playerBody;

    /// <summary>Seconds a gunman holds the gun up on the player before his first shot of a turn: the warning a player reads.</summary>
    public const float AimSeconds = 0.8f;

    // Half the cone a gunman's bullets scatter over, in degrees: a steady hand close by, wider with
    // distance, wider again at a running target.
    internal const float SpreadBase = 1f;
    internal const float SpreadPerMetre = 0.3f;
    internal const float SpreadRunning = 3f;
    internal const float RunningSpeed = 1.5f;

    public EnemyAI2() : base(moveSpeed: 2f) { }

    private protected override float ShotClock { get => EnemyState.enemy2ShootDelay; set => EnemyState.enemy2ShootDelay = value; }
    private protected override bool Shooting => enemyBehaviour == EnemyBehaviour.Shooting;
    private protected override bool Fighting => enemyBehaviour == EnemyBehaviour.Fighting;
    private protected override bool ActsWithoutGoal => true;

    private protected override void TakePost()
    {
        target = player?.transform;
        bulletSpawn = shootGun?.transform.Find("bulletSpawn");
    }

    private protected override void Settle(bool firstCity)
    {
        _gunTurns = GunTurns.For(Host);

        // In a car on the first city level the ranges stay as placed; otherwise they open up.
        if (enemyPosition == EnemyPosition.OnFoot || !firstCity)
        {
            lookAtRange = 30f;
            chaseRange = 25f;
        }
        if (enemyBehaviour == EnemyBehaviour.Fighting)
        {
            shootGun?.SetActive(false);
            attackRange = fightingRange;
        }
        else attackRange = 15f;
    }

    private protected override void BindPlayer()
    {
        base.BindPlayer();
        _playerBody = player?.GetComponent<Rigidbody>();
    }

    // Any step but the attack itself lowers the gun: the next turn starts with a fresh aim.
    private protected override void Steady(float d)
    {
        if (!(d <= attackRange && !gotHit)) _aimSince = -1f;
    }

    private protected override void Engage(float d, bool turn, Animator? a, Transform goal)
    {
        if (!turn && d <= chaseRange && !Dead(_health) && !Dead(_playerHealth))
        {
            WaitTurn(a, goal);
        }
        else if (d <= chaseRange && d > attackRange)
        {
            LookAt();
            Pursue(goal);
        }
        else if (d <= attackRange && !Dead(_health) && !Dead(_playerHealth))
        {
            StandAndFace();
            if (enemyBehaviour == EnemyBehaviour.Shooting)
            {
                // Only a gunman with a turn raises his gun and, once aimed, fires.
                bool aiming = TakeAim(Time.time);
                a?.SetBool(AnimParams.ShootMode, aiming);
                if (aiming) Attack();
            }
            else
            {
                a?.SetBool(AnimParams.FightMode, true);
                _inReach = true;
                Attack();
            }
        }
    }

    private protected override void LowerGun()
    {
        _gunTurns?.Release(this);
        _aimSince = -1f;
    }

    /// <summary>
    /// A gunman in range asks for a turn at the trigger; with one, his first shot waits
    /// <see cref="AimSeconds"/> from the moment the gun comes up. True while he may fire.
    /// </summary>
    private bool TakeAim(float now)
    {
        if (_gunTurns is not null && !_gunTurns.Hold(this, now, _gunRestUntil))
        {
            _aimSince = -1f;
            return false;
        }
        if (_aimSince < 0f)
        {
            _aimSince = now;
            nextAttack = Math.Max(nextAttack, now + AimSeconds);
        }
        return true;
    }

    /// <summary>Half the scatter cone, in degrees, of a shot at a target <paramref name="distance"/> away moving at <paramref name="targetSpeed"/>.</summary>
    internal static float SpreadFor(float distance, float targetSpeed)
        => SpreadBase + SpreadPerMetre * Math.Max(distance, 0f) + (targetSpeed > RunningSpeed ? SpreadRunning : 0f);

    /// <summary>The muzzle's heading turned by a random angle within the scatter cone.</summary>
    private Quaternion? Scatter(Transform? muzzle)
    {
        if (muzzle is null || muzzle.IsDestroyed) return null;
        var body = _playerBody is not null && !_playerBody.IsDestroyed ? _playerBody : null;
        var v = body?.velocity ?? Vector3.Zero;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        float half = SpreadFor(distanceFromPlayer, speed);
        float yaw = ((float)Random.NextDouble() * 2f - 1f) * half * MathF.PI / 180f;
        var dir = Vector3.Transform(muzzle.forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        return MathUtil.LookRotation(dir);
    }

    private protected override void ShotOrdered() => _shotDue = true;

    /// <summary>Fires one bullet when the class's shot clock has run out; called by the shooting animation.</summary>
    public void Shoot()
    {
        if (!_shotDue || EnemyState.enemy2ShootDelay > 0f || Dead(_health) || Dead(_playerHealth)) return;
        _shotDue = false;
        EnemyMoves.Fire(this, audioSource, shootSound, bulletPrefab, ShootParticle, bulletSpawn, Scatter(bulletSpawn));
        EnemyState.enemy2ShootDelay = EnemyAI.NextShotDelay(Prefs.GetInt(ProgressKeys.CityLevel), MenuState.LevelSelect);
        if (_gunTurns?.Shot(this, Time.time) == true) _gunRestUntil = Time.time + GunTurns.RestAfterTurn;
    }
}
