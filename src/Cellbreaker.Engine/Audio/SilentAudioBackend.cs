namespace Cellbreaker.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time, so a voice is "playing" for the clip's length; remembers the
/// names of the first clips started, for tests. Its lists are made full size, so a long fight
/// played on it allocates nothing.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public int Id;
        public float Remaining;
        public bool Loop;
    }

    /// <summary>How many clip names are remembered.</summary>
    public const int PlayedKept = 1024;

    private readonly List<Voice> _voices = new(64);
    private int _next;

    public List<string> Played { get; } = new(PlayedKept);

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        _voices.Add(new Voice { Id = id, Remaining = clip.length, Loop = loop });
        if (Played.Count < PlayedKept) Played.Add(clip.name);
        return id;
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) _voices.RemoveAt(i);
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    public void SetVolume(int voice, float volume) { }

    public void Update(float unscaledDeltaTime)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Loop) continue;
            v.Remaining -= unscaledDeltaTime;
            if (v.Remaining <= 0f) _voices.RemoveAt(i);
            else _voices[i] = v;
        }
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }
}
