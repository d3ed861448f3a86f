namespace Cellbreaker.Engine.Input;

/// <summary>An on-screen control that turns the frame's raw pointers and keys into virtual input.</summary>
internal interface IInputFeeder
{
    /// <summary>Runs at the start of each frame, right after the raw state was sampled.</summary>
    void Feed(InputState input);
}
