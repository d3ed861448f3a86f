namespace Cellbreaker.Engine.Platform;

/// <summary>One message on screen for the player.</summary>
/// <param name="Seconds">How long it is shown in all (the window fades it out near the end).</param>
public readonly record struct PlayerNotice(string Text, float Seconds, float SecondsLeft);
