namespace Cellbreaker.Engine.Rendering;

/// <summary>What a camera wipes before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>A sky gradient from the host's render settings.</summary>
    Skybox,
    SolidColor,
    /// <summary>Only depth: draws over what earlier cameras left.</summary>
    Depth,
    Nothing,
}
