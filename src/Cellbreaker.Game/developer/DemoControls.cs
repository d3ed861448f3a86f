/*
 * Handles keyboard and mouse for the demo street. Awake adds an audio source and synthesises one
 * short tone; Update polls the input and hands a click to Pick, which sends a ray from the main
 * camera, logs the nearest renderer hit and plays the tone, even on a miss.
 */
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Developer;

/// <summary>Space freezes and thaws time, Escape reports the back key, a click names what is under the pointer.</summary>
public sealed class DemoControls : Behaviour
{
    private AudioSource? _audio;
    private AudioClip? _blip;

    public override void Awake()
    {
        _audio = gameObject.AddComponent<AudioSource>();
        // A short falling tone, made here so the demo needs no sound files.
        const int rate = 22050;
        var samples = new float[rate / 10];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            // The phase is 900t - 2500t², whose slope is the pitch heard: 900 - 5000t, or 900 Hz
            // at the start and 400 Hz at 0.1 s.
            samples[i] = MathF.Sin(2f * MathF.PI * (900f - 2500f * t) * t) * (1f - (float)i / samples.Length) * 0.5f;
        }
        _blip = new AudioClip("blip", samples, rate);
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space))
        {
            // A running scale becomes 0 and 0 becomes exactly 1, so a slowed scale is not
            // restored.
            Time.timeScale = Time.timeScale > 0f ? 0f : 1f;
            Debug.Log($"Time scale {Time.timeScale}");
        }
        if (Input.GetKeyDown(KeyCode.Escape)) Debug.Log("Back");
        if (Input.GetMouseButtonDown(0)) Pick();
    }

    private void Pick()
    {
        var cam = Cameras.Main(Host);
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        var renderers = RenderWorld.Of(Host).Renderers;
        MeshRenderer? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Planes are ignored, so a click on bare ground counts as a miss.
            if (r.shape == MeshShape.Plane) continue;
            if (r.bounds.IntersectRay(ray, out float d) && d < bestDistance)
            {
                best = r;
                bestDistance = d;
            }
        }
        Debug.Log(best is null ? "Clicked nothing" : $"Clicked {best.name}");
        _audio?.PlayOneShot(_blip);
    }
}
