namespace Cellbreaker.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Drawn as <see cref="Simple"/>; kept so scene data written for nine-slice pictures reads naturally.</summary>
    Sliced,

    /// <summary>Only a part is drawn, given by <see cref="Image.fillAmount"/> and <see cref="Image.fillMethod"/>.</summary>
    Filled,
}
