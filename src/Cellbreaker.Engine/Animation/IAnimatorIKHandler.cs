namespace Cellbreaker.Engine.Animation;

/// <summary>
/// A behaviour that sets inverse-kinematics goals after the pose is computed (Animator.SetIKPosition
/// and friends). A public or private method named OnAnimatorIK(int) works the same.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
