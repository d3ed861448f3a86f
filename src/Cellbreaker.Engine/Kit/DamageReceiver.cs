using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// A pool of hit points (100 unless set) that plays a hit sound per blow and, when the pool
/// runs out, places a death effect and removes its object.
/// </summary>
public sealed class DamageReceiver : Behaviour, IDamageReceiver
{
    public float HP = 100f;

    /// <summary>One is picked at random per blow.</summary>
    public AudioClip[] hitSounds = Array.Empty<AudioClip>();

    public Template? deathEffect;

    public bool destroyOnDeath = true;

    /// <summary>Scaled seconds between death and removal.</summary>
    public float destroyDelay;

    public bool isDead { get; private set; }

    public string lastSourceTag { get; private set; } = "";

    /// <summary>After each blow: the receiver, the amount and the source's tag.</summary>
    public event Action<DamageReceiver, float, string>? onDamaged;

    public event Action<DamageReceiver>? onDeath;

    public void TakeDamage(float amount, string sourceTag)
    {
        // Nothing heals through damage, and a dead pool stays dead.
        if (isDead || IsDestroyed || !(amount > 0f)) return;
        HP -= amount;
        lastSourceTag = sourceTag;
        PlayHitSound();
        onDamaged?.Invoke(this, amount, sourceTag);
        if (HP > 0f) return;

        isDead = true;
        if (deathEffect is not null) Host.Instantiate(deathEffect, transform.position, transform.rotation);
        onDeath?.Invoke(this);
        if (destroyOnDeath) Host.Destroy(gameObject, destroyDelay);
    }

    private void PlayHitSound()
    {
        if (hitSounds.Length == 0) return;
        var clip = hitSounds[Host.Random.Next(hitSounds.Length)];
        var source = GetComponent<AudioSource>();
        if (source is not null) source.PlayOneShot(clip);
        else if (clip is not null) Host.Audio.Play(clip, 1f, false);
    }
}
