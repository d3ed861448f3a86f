/*
 * Get hands out a drawable GPU texture for an engine texture, uploading on first request and
 * updating when the version number differs. Two collections share each Entry: a weak table for
 * lookup, and a list of weak references that Sweep and Dispose walk to free GPU memory. Neither
 * keeps the engine texture alive, so Sweep has to be called from time to time for collected ones
 * to be released.
 */
using System.Runtime.CompilerServices;
using Cellbreaker.Engine.Core;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures: uploaded once, refreshed when the texture's version moves on,
/// and freed once the engine texture itself is gone (downloaded pictures, old scenes).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int MaxSide = 8192;

    private sealed class Entry
    {
        public RL.Texture2D Gpu;
        public int Version;
        public bool Failed;
    }

    private readonly ConditionalWeakTable<Engine.Rendering.Texture2D, Entry> _entries = new();
    /// <summary>
    /// Holds the Entry strongly and the texture weakly, so the GPU handle can still be reached
    /// after the texture has been collected.
    /// </summary>
    private readonly List<(WeakReference<Engine.Rendering.Texture2D> Texture, Entry Entry)> _all = new();
    private readonly LogSink _log;

    public TextureCache(LogSink log)
    {
        _log = log;
        White = new RL.Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = RL.PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>raylib's 1×1 white texture, drawn for untextured surfaces and for textures that failed.</summary>
    public RL.Texture2D White { get; }

    public RL.Texture2D Get(Engine.Rendering.Texture2D? texture)
    {
        if (texture is null) return White;
        if (_entries.TryGetValue(texture, out var e))
        {
            // Failure is final for a texture object: this check comes before the version check, so
            // a later version does not trigger another upload.
            if (e.Failed) return White;
            if (e.Version != texture.Version) Refresh(texture, e);
            return e.Failed ? White : e.Gpu;
        }
        e = new Entry();
        _entries.Add(texture, e);
        _all.Add((new WeakReference<Engine.Rendering.Texture2D>(texture), e));
        Upload(texture, e);
        return e.Failed ? White : e.Gpu;
    }

    private unsafe void Upload(Engine.Rendering.Texture2D t, Entry e)
    {
        e.Version = t.Version;
        // Pixels must be tightly packed RGBA, four bytes each: 256x256 needs exactly 262,144
        // bytes.
        if (t.width > MaxSide || t.height > MaxSide || t.Pixels.Length != t.width * t.height * 4)
        {
            Fail(t, e, $"{t.width}x{t.height} with {t.Pixels.Length} bytes is not a texture this renderer can use");
            return;
        }
        // The array is pinned only while raylib reads it. The image borrows managed memory, so it
        // must not be passed to UnloadImage.
        fixed (byte* px = t.Pixels)
        {
            var img = new RL.Image
            {
                Data = px,
                Width = t.width,
                Height = t.height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            e.Gpu = Raylib.LoadTextureFromImage(img);
        }
        if (e.Gpu.Id == 0)
        {
            Fail(t, e, "the GPU refused the upload");
            return;
        }
        Raylib.SetTextureFilter(e.Gpu, RL.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Gpu, RL.TextureWrap.Repeat);
    }

    private unsafe void Refresh(Engine.Rendering.Texture2D t, Entry e)
    {
        e.Version = t.Version;
        // The update writes into the existing GPU texture, so the byte count has to match its
        // size. Otherwise the old picture stays, and as the version is already recorded, nothing
        // is tried until the next change.
        if (e.Gpu.Id == 0 || t.Pixels.Length != e.Gpu.Width * e.Gpu.Height * 4) return;
        fixed (byte* px = t.Pixels) Raylib.UpdateTexture(e.Gpu, px);
    }

    private void Fail(Engine.Rendering.Texture2D t, Entry e, string why)
    {
        e.Failed = true;
        _log.Log($"Texture '{t.name}': {why}; drawing it white");
    }

    /// <summary>Unloads the GPU copies of textures the game no longer holds.</summary>
    public void Sweep()
    {
        // Walking backwards lets RemoveAt shift only entries that were already checked.
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Texture.TryGetTarget(out _)) continue;
            var e = _all[i].Entry;
            if (!e.Failed && e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in _all)
            if (!e.Failed && e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        // With the list emptied, a second Dispose finds nothing to unload twice.
        _all.Clear();
        _entries.Clear();
    }
}
