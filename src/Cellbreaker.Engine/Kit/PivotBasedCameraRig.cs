using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// A follower rig in three parts: the rig object (turns about the vertical axis), a child
/// "Pivot" (tilts), and the camera under the pivot. Subclasses that override Awake call
/// base.Awake() first.
/// </summary>
public abstract class PivotBasedCameraRig : AbstractTargetFollower
{
    public string pivotName = "Pivot";

    protected Transform? m_Pivot;
    protected Transform? m_Cam;

    public Transform? pivot => m_Pivot;
    public Transform? cameraTransform => m_Cam;

    public override void Awake()
    {
        m_Pivot = transform.Find(pivotName) ?? transform.FindDeep(pivotName);
        m_Cam = m_Pivot is null ? null : FindCamera(m_Pivot);
    }

    /// <summary>The camera under the pivot (the pivot's first child when no camera is set up yet).</summary>
    protected virtual Transform? FindCamera(Transform pivotTransform)
    {
        var cam = pivotTransform.gameObject.GetComponentInChildren<Camera>(includeInactive: true);
        if (cam is not null) return cam.transform;
        return pivotTransform.childCount > 0 ? pivotTransform.GetChild(0) : null;
    }
}
