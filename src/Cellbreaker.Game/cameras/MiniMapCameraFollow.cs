namespace Cellbreaker.Game.CameraWork;

/// <summary>The mini-map camera: hangs above the chosen character's body, turning with it when <see cref="rotataion"/> is set.</summary>
public sealed class MiniMapCameraFollow : Behaviour
{
    /// <summary>One body per selectable character, by selection index.</summary>
    public Transform?[] player = Array.Empty<Transform?>();
    public Transform? target;
    public float height = 60f;
    public bool rotataion;

    public override void Start()
    {
        int i = MenuState.Of(Host).SelectCount;
        if (i >= 0 && i < player.Length) target = player[i];
    }

    public override void LateUpdate()
    {
        var t = target;
        if (t is null || t.IsDestroyed) return;
        var p = t.position;
        transform.position = new Vector3(p.X, height, p.Z);
        if (rotataion) transform.eulerAngles = t.eulerAngles;
    }
}
