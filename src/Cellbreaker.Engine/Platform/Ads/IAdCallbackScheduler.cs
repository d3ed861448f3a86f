namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>Runs the network's callbacks somewhere other than the frame thread.</summary>
public interface IAdCallbackScheduler
{
    void Post(Action work);
}
