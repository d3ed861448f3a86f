using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// The fight's designer templates: the floating health bar, the enemy bullet, the muzzle flash,
/// the blood of a blow and the spray of a bullet hit.
/// </summary>
internal sealed class FightKit
{
    public Template healthBar = null!;
    public Template bullet = null!;
    public Template muzzleFlash = null!;
    public Template blood = null!;
    public Template bulletHit = null!;

    /// <summary>Width and height of the floating bar, in metres.</summary>
    public static readonly Vector2 BarSize = new(0.9f, 0.11f);

    public const float BarRange = 100f;

    private static readonly Color BarBack = new(0.08f, 0.08f, 0.1f, 0.85f);
    private static readonly Color BarFill = new(0.86f, 0.14f, 0.12f, 1f);
    private static readonly Color Blood = new(0.62f, 0.02f, 0.03f, 1f);
    private static readonly Color Flash = new(1f, 0.85f, 0.35f, 1f);
    private static readonly Color Tracer = new(1f, 0.9f, 0.45f, 1f);

    public static FightKit Create()
    {
        var kit = new FightKit
        {
            healthBar = new Template("EnemyHealthBar", HealthBar),
            // The flash goes back to the shot pool when its time is up.
            muzzleFlash = new Template("MuzzleFlash", h => Expiring(Burst(h, "MuzzleFlash", Flash, 10, 0.08f, 2.5f, 0.12f, 0f), 0.25f)),
            // Blood and bullet sprays go back to the shot pool too: a brawl spawns them every few blows.
            blood = new Template("BloodSplash", h => Expiring(Burst(h, "BloodSplash", Blood, 18, 0.5f, 2.2f, 0.09f, 0f), 1.2f)),
            bulletHit = new Template("BulletHit", h => Expiring(Burst(h, "BulletHit", Blood, 12, 0.35f, 3f, 0.07f, 0f), BulletScript.ParticleLife)),
        };
        var hit = kit.bulletHit;
        kit.bullet = new Template("EnemyBullet", h => Bullet(h, hit));
        return kit;
    }

    /// <summary>A world-space bar whose first child carries the slider, full at the start.</summary>
    private static GameObject HealthBar(Host host) => WorldBar(host, "HealthBar", BarFill, BarRange);

    /// <summary>
    /// A floating bar that faces the camera: a world-space canvas whose first child carries the
    /// slider, full at <paramref name="range"/>. Characters and breakable props share it.
    /// </summary>
    internal static GameObject WorldBar(Host host, string name, Color fillColor, float range)
    {
        var root = new GameObject(host, name);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.scaleWithScreenSize = false;
        RectTransform.Of(root).sizeDelta = BarSize;
        root.AddComponent<HealthBarLookAt>();

        var track = new GameObject(host, "Slider");
        track.transform.SetParent(root.transform, false);
        RectTransform.Of(track).StretchToParent();
        track.AddComponent<Image>().color = BarBack;

        var area = new GameObject(host, "Fill Area");
        area.transform.SetParent(track.transform, false);
        RectTransform.Of(area).StretchToParent();
        var fill = new GameObject(host, "Fill");
        fill.transform.SetParent(area.transform, false);
        RectTransform.Of(fill).StretchToParent();
        fill.AddComponent<Image>().color = fillColor;

        var slider = track.AddComponent<Slider>();
        slider.fillRect = RectTransform.Of(fill);
        slider.interactable = false;
        slider.minValue = 0f;
        slider.maxValue = range;
        slider.value = range;
        return root;
    }

    /// <summary>
    /// A tracer that looks a long ray ahead each physics step (so the shot lands at once), drifts
    /// slowly and is gone two real seconds later if it found nothing.
    /// </summary>
    private static GameObject Bullet(Host host, Template hit)
    {
        var go = new GameObject(host, "EnemyBullet") { layer = EnemyTemplates.ProjectileLayer };
        var look = go.AddComponent<MeshRenderer>();
        look.shape = MeshShape.Capsule;
        look.meshSize = new Vector3(0.04f, 0.04f, 0.35f);
        look.color = Tracer;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.04f;
        var script = go.AddComponent<BulletScript>();
        script.rayLength = 25f;
        script.enemyDamage = 20f;
        script.hitParticles = hit;
        go.AddComponent<Bullet>();
        return go;
    }

    private static GameObject Expiring(GameObject go, float life)
    {
        go.AddComponent<ShotExpiry>().life = life;
        return go;
    }

    private static GameObject Burst(Host host, string name, Color colour, int count, float life, float speed, float size, float gone)
    {
        var go = new GameObject(host, name);
        var p = go.AddComponent<ParticleSystem>();
        p.loop = false;
        p.duration = life;
        p.startLifetime = life;
        p.startSpeed = speed;
        p.startSize = size;
        p.startColor = colour;
        p.colorOverLifetime = true;
        p.endColor = colour.WithAlpha(0f);
        p.gravityModifier = 0.6f;
        p.rateOverTime = 0f;
        p.shape = ParticleSystemShapeType.Sphere;
        p.shapeRadius = 0.05f;
        p.simulationSpace = ParticleSystemSimulationSpace.World;
        p.AddBurst(0f, count);
        if (gone > 0f) host.Destroy(go, gone);
        return go;
    }
}
