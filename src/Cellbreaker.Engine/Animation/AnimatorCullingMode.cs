namespace Cellbreaker.Engine.Animation;

/// <summary>Kept for scene data; every animator is evaluated whether seen or not.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate,
    CullUpdateTransforms,
    CullCompletely,
}
