/*
 * Checks when pulling the trigger turns the prisoner toward an enemy. Each case on level 2 places
 * one target at a given angle and distance, calls Shoot_true once, and compares the new heading
 * with the direction to the target and with the old heading.
 */
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.player;

/// <summary>The trigger squares the prisoner up to someone roughly ahead, and leaves him be when no one is.</summary>
public sealed class GunAimTests
{
    [Theory]
    [InlineData("a man 30 degrees off the line, ten metres out", 30f, 10f, true)]
    [InlineData("a man well to the side", 80f, 10f, false)]
    [InlineData("a man beyond the gun's reach", 10f, 45f, false)]
    public void The_trigger_turns_the_prisoner_onto_the_nearest_man_roughly_ahead(string who, float degrees, float metres, bool turns)
    {
        var (host, setup) = Playing(2, p => p.SetInt(ProgressKeys.CityLevel, 2));
        Frames(host, 90);
        var prisoner = setup.player!;
        var gun = (GunHanddle)setup.gunhandler!;
        var start = prisoner.transform.forward with { Y = 0f };
        // Turns the flat heading about the vertical axis: 30 degrees at 10 metres puts the man
        // about 8.7 m ahead and 5 m to the side.
        var dir = Vector3.Transform(Vector3.Normalize(start), Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
        var go = new GameObject(host, "Target") { tag = "Enemy", layer = EnemyTemplates.EnemyLayer };
        go.transform.position = prisoner.transform.position + dir * metres;
        go.AddComponent<CapsuleCollider>().center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<HealthManager>().behaviour = HealthManager.BehaviourAction.enemy;
        host.Step(Dt);

        // No step follows the call, so the turn has to be complete when it returns.
        gun.Shoot_true();
        var now = Vector3.Normalize(prisoner.transform.forward with { Y = 0f });
        // Rounding can push the dot product just past 1, where Acos gives NaN; the clamp prevents
        // that.
        float toHim = MathF.Acos(Math.Clamp(Vector3.Dot(now, dir), -1f, 1f)) * 180f / MathF.PI;
        float toStart = MathF.Acos(Math.Clamp(Vector3.Dot(now, Vector3.Normalize(start)), -1f, 1f)) * 180f / MathF.PI;
        if (turns) Assert.True(toHim < 2f, $"{who}: still {toHim:0} degrees off him");
        else Assert.True(toStart < 2f, $"{who}: turned {toStart:0} degrees for nobody");
    }
}
