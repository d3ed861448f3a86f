namespace Cellbreaker.Game.Progress;

/// <summary>The kind of value a progress key holds in the preference store.</summary>
public enum ProgressValueType
{
    Int,
    String,
}
