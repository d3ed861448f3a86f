using System.Collections.Immutable;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Game.Menus;

namespace Cellbreaker.Game.Content;

/// <summary>
/// Short bracketed captions for the sounds of play ("[gunshot, left]", "[siren]"), kept for the
/// window to show near the foot of the screen for a moment. Every sound started goes past the
/// host's mix, which hands it here; a sound in <see cref="Table"/> gets its caption while the
/// player has captions on. A few words the game must always say (slow motion starting) are put
/// up whatever the setting. Captions run on real time, so slow motion and panels do not hold them.
/// </summary>
public sealed class SoundCaptions : IAudioListener
{
    public static SoundCaptions Of(Host host)
    {
        var captions = host.State<SoundCaptions>();
        captions._host ??= host;
        return captions;
    }

    /// <summary>Captions shown at once; a new one pushes out the oldest.</summary>
    public const int MaxLines = 3;

    /// <summary>Real seconds a sound's caption stays up (it fades over the last half second).</summary>
    public const float LineSeconds = 2.5f;

    public const float FadeSeconds = 0.5f;

    /// <summary>Closer than this to the camera a sound has no side.</summary>
    public const float NearDistance = 1f;

    /// <summary>What the slow-motion zone says as it slows the world, always.</summary>
    public const string SlowMotionZone = "[slow motion: time runs at a fifth while you stand here]";

    public const float SlowMotionSeconds = 4f;

    /// <summary>Where a sound came from, seen from the camera.</summary>
    public enum Side { None, Ahead, Left, Right, Behind }

    /// <summary>
    /// One sound's captions: <paramref name="Key"/> is the clip's name (or a cue's own name for a
    /// happening with no clip of its own); a directional one also says where it came from.
    /// </summary>
    public sealed record Entry(string Key, string Words, bool Directional)
    {
        private readonly ImmutableArray<string> _shown =
        [
            $"[{Words}]", $"[{Words}, ahead]", $"[{Words}, left]", $"[{Words}, right]", $"[{Words} behind you]",
        ];

        /// <summary>The caption as shown, built once per side.</summary>
        public string Text(Side side) => _shown[Directional ? (int)side : 0];
    }

    /// <summary>The one table of the game's sound captions.</summary>
    public static readonly ImmutableArray<Entry> Table =
    [
        new(FightSounds.GunShot, "gunshot", true),
        new(CarSiren, "siren", true),
        new(Explosion, "explosion", true),
        new(FightSounds.DeathGroan, "groan", true),
        new(Footsteps, "footsteps", true),
        new(SoundBank.HitSound, "punch", false),
        new(SoundBank.LevelComplete, "fanfare: level won", false),
        new(SoundBank.LevelFailed, "low tone: level lost", false),
    ];

    /// <summary>The police car's siren clip.</summary>
    public const string CarSiren = "siren";

    /// <summary>A car or grenade blowing up: a cue of its own, played by the blast.</summary>
    public const string Explosion = "explosion";

    public const string Footsteps = "footsteps";

    private static readonly FrozenLookup s_byKey = new(Table);

    public static Entry? Find(string? key) => key is not null && s_byKey.TryGet(key, out var e) ? e : null;

    public readonly record struct Line(string text, float alpha);

    private Host? _host;
    private readonly string?[] _text = new string?[MaxLines];
    private readonly float[] _until = new float[MaxLines];
    private readonly Line[] _lines = new Line[MaxLines];
    private float _refreshedAt = float.NaN;

    /// <summary>The captions up now, oldest first, as of the last call to <see cref="Refresh"/>.</summary>
    public int lineCount { get; private set; }

    public Line GetLine(int i) => _lines[i];

    private bool On => _host is { } h && PlayerSettings.Of(h) is { Loaded: true } s && s.Captions;

    /// <summary>The mix started <paramref name="clip"/>: its caption goes up while captions are on.</summary>
    public void Played(AudioClip clip, AudioChannel channel, Transform? from) => Cue(clip.name, from);

    /// <summary>A sound cue by its key, from <paramref name="from"/> (null: no side); shown while captions are on.</summary>
    public void Cue(string key, Transform? from)
    {
        if (!On) return;
        var entry = Find(key);
        if (entry is null) return;
        Show(entry.Text(entry.Directional ? SideOf(from) : Side.None), LineSeconds);
    }

    public static void Cue(Host host, string key, Transform? from) => Of(host).Cue(key, from);

    /// <summary>Puts <paramref name="text"/> up for <paramref name="seconds"/> real seconds, whatever the setting; the same text again only renews it.</summary>
    public void Show(string text, float seconds)
    {
        if (_host is null || string.IsNullOrEmpty(text)) return;
        float until = _host.Time.unscaledTime + seconds;
        int slot = -1;
        for (int i = 0; i < MaxLines; i++)
            if (_text[i] == text) { slot = i; break; }
        if (slot < 0)
        {
            // The first free line, else the one closest to its end gives way.
            slot = 0;
            for (int i = 0; i < MaxLines; i++)
            {
                if (_text[i] is null) { slot = i; break; }
                if (_until[i] < _until[slot]) slot = i;
            }
        }
        // A renewed caption keeps the longer of its two ends (the zone's words outlast a sound's).
        _until[slot] = _text[slot] == text ? Math.Max(until, _until[slot]) : until;
        _text[slot] = text;
        _refreshedAt = float.NaN;
    }

    /// <summary>Brings <see cref="lineCount"/> and the lines up to the host's clock (the window calls it once a frame).</summary>
    public void Refresh()
    {
        if (_host is null) { lineCount = 0; return; }
        float now = _host.Time.unscaledTime;
        if (now == _refreshedAt) return;
        _refreshedAt = now;
        int n = 0;
        // Oldest first: the one that ends first sits on top.
        for (int pass = 0; pass < MaxLines; pass++)
        {
            int best = -1;
            for (int i = 0; i < MaxLines; i++)
            {
                if (_text[i] is null) continue;
                if (_until[i] <= now) { _text[i] = null; continue; }
                bool taken = false;
                for (int k = 0; k < n; k++) if (_lines[k].text == _text[i]) taken = true;
                if (taken) continue;
                if (best < 0 || _until[i] < _until[best]) best = i;
            }
            if (best < 0) break;
            _lines[n++] = new Line(_text[best]!, Math.Clamp((_until[best] - now) / FadeSeconds, 0f, 1f));
        }
        lineCount = n;
    }

    /// <summary>Where <paramref name="from"/> sits from the main camera; none for the player's own sounds or one at the lens.</summary>
    private Side SideOf(Transform? from)
    {
        if (from is null || from.IsDestroyed || _host is null) return Side.None;
        for (var t = from; t is not null; t = t.parent)
            if (t.gameObject.CompareTag(Tags.Player)) return Side.None;
        var cam = Cameras.Main(_host);
        if (cam is null || cam.IsDestroyed) return Side.None;
        return SideOf(cam.transform, from.position);
    }

    /// <summary>Which way <paramref name="point"/> lies from a camera at <paramref name="view"/>, on the ground plane.</summary>
    public static Side SideOf(Transform view, Vector3 point)
    {
        var to = point - view.position;
        to.Y = 0f;
        if (to.LengthSquared() < NearDistance * NearDistance) return Side.None;
        float degrees = CameraWork.FightCues.ArrowDegrees(view, view.position, point);
        float a = MathF.Abs(degrees);
        if (a <= 45f) return Side.Ahead;
        if (a >= 135f) return Side.Behind;
        return degrees < 0f ? Side.Left : Side.Right;
    }

    /// <summary>The table by key, built once.</summary>
    private sealed class FrozenLookup(ImmutableArray<Entry> entries)
    {
        private readonly System.Collections.Frozen.FrozenDictionary<string, Entry> _map =
            System.Collections.Frozen.FrozenDictionary.ToFrozenDictionary(entries, e => e.Key, StringComparer.Ordinal);

        public bool TryGet(string key, out Entry entry) => _map.TryGetValue(key, out entry!);
    }
}
