namespace Cellbreaker.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time, so a voice is "playing" for the clip's length; remembers the
/// names of the clips started, for tests.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (float Remaining, bool Loop)> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;

    public List<string> Played { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        _voices[id] = (clip.length, loop);
        if (Played.Count < 10000) Played.Add(clip.name);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume) { }

    public void Update(float unscaledDeltaTime)
    {
        if (_voices.Count == 0) return;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Loop) continue;
            if (v.Remaining - unscaledDeltaTime <= 0) _ended.Add(id);
        }
        foreach (var id in _ended) _voices.Remove(id);
        // Lengths are rewritten only for voices still going; looping voices never end.
        foreach (var id in _voices.Keys.ToArray())
        {
            var v = _voices[id];
            if (!v.Loop) _voices[id] = (v.Remaining - unscaledDeltaTime, false);
        }
    }
}
