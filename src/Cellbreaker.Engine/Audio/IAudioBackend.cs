namespace Cellbreaker.Engine.Audio;

/// <summary>Plays clips on the machine's sound device (or nowhere, in tests).</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its handle (never 0).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Pauses or resumes every voice, as when the app goes to the background.</summary>
    void SetPaused(bool paused) { }

    /// <summary>Called once per frame with real time.</summary>
    void Update(float unscaledDeltaTime);
}
