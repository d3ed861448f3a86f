using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.City;

/// <summary>
/// The player's collector of pickups: a "destination" or "key" touched advances the prison goal,
/// chimes, and vanishes from the street and the mini-map; the grenade and rifle keys are stored.
/// </summary>
public sealed class CharacterPlay : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? collectionSound;

    public override void Start() => audioSource ??= GetComponent<AudioSource>();

    public override void OnTriggerEnter(Collider other)
    {
        if (other is null || other.IsDestroyed) return;
        var pickup = other.gameObject;
        bool key = pickup.CompareTag(Tags.Key);
        if (!key && !pickup.CompareTag(Tags.Destination)) return;
        var box = pickup.GetComponent<BoxCollider>();
        // A pickup whose collider is already off has been collected.
        if (box is not null && !box.enabled) return;

        TrackerState.Of(Host).targetCount++;
        if (audioSource is not null && collectionSound is not null) audioSource.PlayOneShot(collectionSound);
        if (box is not null) box.enabled = false;
        var mesh = pickup.GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.enabled = false;
        pickup.GetComponent<MiniMapMarker>()?.Remove();
        if (!key) return;

        if (pickup.name == "KeyModel2") Host.Prefs.SetInt(ProgressKeys.Grenade, 1);
        else if (pickup.name == "KeyModel3") Host.Prefs.SetInt(ProgressKeys.Riffle, 1);
        if (pickup.transform.childCount > 0) pickup.transform.GetChild(0).gameObject.SetActive(false);
    }
}
