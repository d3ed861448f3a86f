/*
 * Drives a loaded level 1 through simulated keys and virtual buttons, then reads the fight state,
 * the animator and the action bar to see what each input did. Every test starts from Play, which
 * hands back a host already in play, so no input state carries over between tests. Input is set
 * first and takes effect only as the host is stepped, so each check follows at least one frame.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.player;

public sealed class ControlKeysTests
{
    private static (Host host, GameObject body, FightingSystem fight) Play()
    {
        var host = Load(1);
        var setup = Setup(host);
        Frames(host, 2);
        setup.btn_Play();
        // Lets play run for 30 frames before the active character is read and a test sends input.
        Frames(host, 30);
        return (host, setup.ActiveCharacter!, host.Find("GameManager")!.GetComponent<FightingSystem>()!);
    }

    [Fact]
    public void Holding_S_walks_the_player_back_and_does_not_shoot()
    {
        var (host, body, fight) = Play();
        var animator = body.GetComponent<Animator>()!;
        var start = body.transform.position;

        host.Input.SetKey(KeyCode.S, true);
        bool shot = false;
        for (int i = 0; i < 120; i++)
        {
            host.Step(Dt);
            // Accumulated over all 120 frames, so a shot that starts and ends before the loop
            // finishes still counts.
            shot |= fight.canShoot || animator.GetBool("isShooting") || animator.GetCurrentAnimatorStateInfo(0).IsName("Shoot");
        }

        // The rig looks along +Z on level 1, so S walks south.
        var moved = body.transform.position - start;
        Assert.True(moved.Z < -2f, $"moved {moved}");
        Assert.False(shot, "S started the shooting animation");
    }

    public static TheoryData<string> ShootInputs => new() { "F key", "right trigger" };

    [Theory]
    [MemberData(nameof(ShootInputs))]
    public void The_shoot_shortcut_starts_shooting_while_held_and_a_release_lets_it_end(string source)
    {
        var (host, body, fight) = Play();
        var animator = body.GetComponent<Animator>()!;
        // Any source other than "F key" takes the virtual button path, so a new entry in
        // ShootInputs needs its own branch here.
        void Hold(bool down)
        {
            if (source == "F key") host.Input.SetKey(KeyCode.F, down);
            else if (down) host.Input.Virtual.SetButtonDown(ActionKeys.ShootButton);
            else host.Input.Virtual.SetButtonUp(ActionKeys.ShootButton);
        }

        Hold(true);
        Frames(host, 20);
        Assert.True(fight.canShoot);
        Assert.True(animator.GetBool("isShooting"));

        Hold(false);
        host.Step(Dt);
        // canShoot must drop within one step of the release, whereas isShooting gets 240 more
        // frames.
        Assert.False(fight.canShoot);
        // The shot under way plays out, then the flag drops.
        Frames(host, 240);
        Assert.False(animator.GetBool("isShooting"));
    }

    [Fact]
    public void The_gamepad_shoulders_page_through_the_action_bar_and_X_performs()
    {
        var (host, _, _) = Play();
        var bar = host.FindObjectOfType<MasterControls>()!;
        Assert.Equal(0, bar.CurrentAction);

        Tap(host, KeyCode.JoystickButton5);
        Assert.Equal(1, bar.CurrentAction);
        Tap(host, KeyCode.JoystickButton4);
        Tap(host, KeyCode.JoystickButton4);
        // Past the first action the selection wraps round to the last the prisoner's bar shows that is
        // his in level 1 (the gun): the monster's powers are hidden and the knife not earned yet, both skipped.
        Assert.Equal(3, bar.CurrentAction);
        // From 3 one step forward passes hidden or unearned 4 to 7 and wraps to 0, the punch that
        // X must then start.
        Tap(host, KeyCode.JoystickButton5);
        Assert.Equal(0, bar.CurrentAction);

        host.Input.SetKey(KeyCode.JoystickButton2, true);
        host.Step(Dt);
        Assert.True(FightState.Of(host).isHitting, "X did not start the selected punch");
    }
}
