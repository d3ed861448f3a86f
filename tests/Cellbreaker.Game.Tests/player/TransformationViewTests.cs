/*
 * Plays level 2 through a full change of form and back, watching the prisoner's held gun and the
 * close camera. The gun's renderers are collected once while visible, then the same ones are
 * checked during the change and after the return.
 */
using Cellbreaker.Engine.Rendering;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.player;

/// <summary>What the player sees around a change of form: nothing of the prisoner left floating, and the play view back after.</summary>
public sealed class TransformationViewTests
{
    [Fact]
    public void The_held_gun_goes_with_the_prisoner_during_the_change_and_the_play_view_returns_after_turning_back()
    {
        var (host, setup) = Playing(2, p => p.SetInt(ProgressKeys.CityLevel, 2));
        Frames(host, 90);
        var rb = host.Find("GameManager")!.GetComponent<RobotTransformation>()!;
        var prisoner = setup.player!;
        // The gun out, as after a few shots.
        host.Find("ActionBar")!.GetComponent<MasterControls>()!.ActionButton(3);
        // Picks visible meshes outside BodyMesh; if BodyMesh is missing the list is empty and the
        // next assert fails. ToList matters: a lazy query would run again later and skip hidden
        // renderers.
        var held = prisoner.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled && r.gameObject.activeInHierarchy
            && prisoner.transform.Find("BodyMesh") is { } body && !r.transform.IsChildOf(body)).ToList();
        Assert.NotEmpty(held);

        rb.hulk_panel_true();
        Seconds(host, 1f);
        Assert.All(held, r => Assert.False(r.enabled && r.gameObject.activeInHierarchy, $"{r.name} floats where the prisoner stood"));

        // Comes on top of the second already waited, so the change is over before prisoner() is
        // called.
        Seconds(host, RobotTransformation.TransformSeconds);
        Assert.True(PlayerState.Of(host).isTransformed);
        rb.prisoner();
        Seconds(host, RobotTransformation.ReturnSeconds + 0.2f);
        Assert.False(PlayerState.Of(host).isTransformed);
        Assert.False(prisoner.transform.Find("ActionCam")!.gameObject.activeSelf, "the close camera of the change still covers the play view");
        Assert.All(held, r => Assert.True(r.enabled, $"{r.name} did not come back with the prisoner"));
    }
}
