namespace Cellbreaker.Engine.Animation;

/// <summary>
/// A behaviour that takes over the animator's root motion: when one is enabled on the animator's
/// object, the animator leaves the transform alone and calls this instead, so the behaviour can read
/// <see cref="Animator.deltaPosition"/>. A public or private method named OnAnimatorMove() works the same.
/// </summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}
