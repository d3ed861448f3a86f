/*
 * Builds two developer scenes entirely in code, registered by name as builder callbacks that run
 * when the host opens the scene. Both builders call Common first for fog, sun, ground and road,
 * then add buildings, walkers, a fountain, a main camera and a mini-map camera through the private
 * helpers; the street adds posts, a laser, crates and a lamp. The class keeps no state besides the
 * facade palette, since the objects are created in the host passed down. Layout comes from loop
 * indices and fixed-seed random numbers, so a scene looks the same on each run.
 */
using System.Collections.Immutable;
using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Developer;

/// <summary>
/// A small street to look at until the game's own scenes land: ground, roads, a dozen
/// buildings, a walking figure, a fountain, a laser, a sun and a mini-map. "DemoCity" is the
/// same idea at full load (hundreds of buildings, thirty walkers) for frame-time checks.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string CityName = "DemoCity";

    public static void Register(Host host)
    {
        host.Scenes.Register(Name, BuildStreet);
        host.Scenes.Register(CityName, BuildCity);
    }

    /// <summary>
    /// Picked by index modulo the array length, so colours can be added or removed without touching
    /// the builders.
    /// </summary>
    private static readonly ImmutableArray<Color> s_facades =
    [
        Color.FromHex(0xC8B89A), Color.FromHex(0x9DB0C0), Color.FromHex(0xB86F52), Color.FromHex(0xD9D4C7),
        Color.FromHex(0x7F8C8D), Color.FromHex(0xA3B18A), Color.FromHex(0xE0B87A), Color.FromHex(0x8E6C8A),
    ];

    private static void BuildStreet(Host host)
    {
        Common(host, groundTiles: 12);
        // The fixed seed repeats the same street. Each pass draws height, then sideways offset,
        // then width; an extra or reordered draw changes the buildings after it.
        var rng = new System.Random(7);
        for (int i = 0; i < 12; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Integer division puts two buildings in a row: i = 4 and i = 5 both give z = 24, one
            // to the west and one to the east.
            float z = 6f + (i / 2) * 9f;
            float height = 5f + (float)rng.NextDouble() * 14f;
            // The centre is 11 to 14 units off the axis and the width 7 to 10, so a wall comes no
            // nearer than 11 - 5 = 6, clear of the road.
            Building(host, $"Building{i}", new Vector3(side * (11f + (float)rng.NextDouble() * 3f), 0f, z),
                new Vector3(7f + (float)rng.NextDouble() * 3f, height, 7f), s_facades[i % s_facades.Length]);
        }

        var suit = new Material("PrisonerSuit", Color.FromHex(0xE8742A));
        var skin = new Material("Skin", Color.FromHex(0xD9A57E));
        var figure = DemoFigure.Build(host, "Prisoner", new Vector3(0, 0, 4), suit, skin);
        // DemoWalker.Update sets the position from centre and radius on each frame, so these
        // values, not the position given to Build, decide where the figure walks.
        figure.GetComponent<DemoWalker>()!.centre = new Vector3(0, 0, 5);
        figure.GetComponent<DemoWalker>()!.radius = 2.5f;
        var hand = figure.transform.Find("RightArm/RightArmLower");
        // The arm is looked up by its path in the figure; if that path changes, the street still
        // builds, only without the trail.
        if (hand is not null)
        {
            var trail = hand.gameObject.AddComponent<TrailRenderer>();
            trail.time = 0.6f;
            trail.startWidth = 0.2f;
            trail.endWidth = 0.04f;
            trail.startColor = new Color(1f, 0.85f, 0.3f, 0.9f);
            trail.endColor = new Color(1f, 0.4f, 0.1f, 0f);
        }

        // East (+X) is red, west is blue: the red post must stand on the right of the picture.
        Post(host, "EastPost", new Vector3(6, 0, 4), Color.FromHex(0xD03030));
        Post(host, "WestPost", new Vector3(-6, 0, 4), Color.FromHex(0x3050D0));
        var laser = new GameObject(host, "Laser");
        var line = laser.AddComponent<LineRenderer>();
        // The end points share x and z with the two posts, so the beam runs from one to the other;
        // move them together.
        line.SetPosition(0, new Vector3(-6, 1.2f, 4));
        line.SetPosition(1, new Vector3(6, 1.2f, 4));
        line.startWidth = line.endWidth = 0.08f;
        line.startColor = line.endColor = new Color(1f, 0.1f, 0.1f, 0.9f);

        Fountain(host, new Vector3(4, 0, 12));

        var crateMaterial = new Material("Crate", Color.white, CrateTexture());
        for (int i = 0; i < 3; i++)
        {
            var crate = new GameObject(host, $"Crate{i}");
            // Heights of 0.5, 1.5 and 2.5 stack unit cubes. The sideways shift, the middle crate's
            // 0.2 push and the 25 degree turns keep the pile from lining up.
            crate.transform.position = new Vector3(-4f + i * 0.3f, 0.5f + i * 1.0f, 9f + (i == 1 ? 0.2f : 0f));
            crate.transform.eulerAngles = new Vector3(0f, i * 25f, 0f);
            crate.AddComponent<MeshRenderer>().sharedMaterial = crateMaterial;
        }

        var lamp = new GameObject(host, "Lamp");
        // Stands at the fountain's x and z, 1.5 above the ground, so its warm light falls on the
        // basin and spray.
        lamp.transform.position = new Vector3(4, 1.5f, 12);
        var pl = lamp.AddComponent<Light>();
        pl.type = LightType.Point;
        pl.color = new Color(1f, 0.6f, 0.25f);
        pl.intensity = 1.0f;
        pl.range = 7f;

        MainCamera(host, new Vector3(0, 5f, -4.5f), new Vector3(0, 1.2f, 7));
        new GameObject(host, "DemoControls").AddComponent<DemoControls>();
        MiniMap(host, new Vector3(0, 60, 18), 34f);
    }

    private static void BuildCity(Host host)
    {
        Common(host, groundTiles: 30);
        var rng = new System.Random(11);
        int n = 0;
        // 25 × 24 blocks with streets between them: 600 buildings.
        for (int bx = -12; bx <= 12; bx++)
        {
            for (int bz = 0; bz < 24; bz++)
            {
                // Column 0 stays empty for the road, which leaves 24 columns of 24 blocks, 576
                // buildings. Skipping before the draw and before n++ keeps the names consecutive.
                if (bx == 0) continue;
                float height = 4f + (float)rng.NextDouble() * 16f;
                var pos = new Vector3(bx * 10f, 0, 8f + bz * 10f);
                // A 6.5 wide block on a 10 unit grid leaves 3.5 between neighbours. Going without
                // roofs saves a second object and material per building.
                Building(host, $"Block{n}", pos, new Vector3(6.5f, height, 6.5f), s_facades[n % s_facades.Length], withRoof: false);
                n++;
            }
        }
        var skin = new Material("Skin", Color.FromHex(0xD9A57E));
        var suits = new[]
        {
            new Material("Prisoner", Color.FromHex(0xE8742A)), new Material("Police", Color.FromHex(0x2C3E70)),
            new Material("Soldier", Color.FromHex(0x5B6B3A)), new Material("Civilian", Color.FromHex(0x7A9CC6)),
        };
        for (int i = 0; i < 30; i++)
        {
            // Five rows of six: x runs from -7.5 to 7.5 in steps of 3, z from 6 to 30. With radius
            // 1.2, neighbouring circles stay 0.6 apart.
            var centre = new Vector3(((i % 6) - 2.5f) * 3f, 0, 6f + (i / 6) * 6f);
            var f = DemoFigure.Build(host, $"Walker{i}", centre, suits[i % suits.Length], skin);
            var w = f.GetComponent<DemoWalker>()!;
            w.centre = centre;
            w.radius = 1.2f;
            // Staggers the starting angles, so the walkers do not circle and swing in step.
            w.phase = i * 0.7f;
        }
        Fountain(host, new Vector3(3, 0, 10));
        MainCamera(host, new Vector3(0, 9f, -8f), new Vector3(0, 1f, 14f));
        MiniMap(host, new Vector3(0, 80, 40), 60f);
    }

    /// <summary>Planks with a darker frame, so the textured path shows on screen.</summary>
    private static Texture2D CrateTexture()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // A border 6 pixels wide, plus a diagonal brace where x and y differ by less than
                // 4.
                bool frame = x < 6 || y < 6 || x >= size - 6 || y >= size - 6 || Math.Abs(x - y) < 4;
                bool seam = y % 16 == 0;
                float grain = 0.85f + 0.15f * MathF.Sin(x * 0.9f + MathF.Sin(y * 0.3f) * 2f);
                // Frame wins over seam, and seam over grain. Grain stays within 0.7 to 1, so the
                // byte casts below cannot overflow. Pixel (10, 16) is a seam: k = 0.6 gives 117,
                // 85, 50.
                float k = frame ? 0.55f : seam ? 0.6f : grain;
                // Four bytes per pixel, row after row: pixel (10, 16) starts at (16 * 64 + 10) * 4
                // = 4136.
                int i = (y * size + x) * 4;
                px[i] = (byte)(196 * k);
                px[i + 1] = (byte)(142 * k);
                px[i + 2] = (byte)(84 * k);
                px[i + 3] = 255;
            }
        }
        return new Texture2D("Crate", size, size, px);
    }

    private static void Common(Host host, int groundTiles)
    {
        var settings = RenderSettings.Of(host);
        settings.fog = true;
        settings.fogStartDistance = 60f;
        // Lies inside the main camera's far plane of 400, so distant things fade into the fog
        // before they are clipped.
        settings.fogEndDistance = 260f;

        var sun = new GameObject(host, "Sun");
        sun.transform.eulerAngles = new Vector3(48f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;

        var ground = new GameObject(host, "Ground");
        ground.transform.localScale = new Vector3(groundTiles, 1f, groundTiles);
        // Shifted forward because the scenes extend towards +Z from a camera near the origin. The
        // road uses the same centre, so change both together.
        ground.transform.position = new Vector3(0, 0, groundTiles * 4f);
        var g = ground.AddComponent<MeshRenderer>();
        g.shape = MeshShape.Plane;
        g.sharedMaterial = new Material("Ground", Color.FromHex(0x6E7F5A));
        g.isStatic = true;

        var road = new GameObject(host, "Road");
        // At 0.02 thick and raised by 0.01, the road has its top just above the ground plane,
        // which avoids flicker between coplanar surfaces.
        road.transform.position = new Vector3(0, 0.01f, groundTiles * 4f);
        var r = road.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.meshSize = new Vector3(8f, 0.02f, groundTiles * 10f);
        r.sharedMaterial = new Material("Asphalt", Color.FromHex(0x3A3D42));
        r.isStatic = true;
    }

    /// <summary>
    /// Takes foot as the centre of the base at ground level, and size as the full extents, applied
    /// as scale to the renderer's default shape.
    /// </summary>
    private static void Building(Host host, string name, Vector3 foot, Vector3 size, Color color, bool withRoof = true)
    {
        var go = new GameObject(host, name) { tag = Tags.Untagged };
        go.transform.position = foot + new Vector3(0, size.Y * 0.5f, 0);
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(name, color);
        r.isStatic = true;
        if (!withRoof) return;
        // A darker roof slab reads as a roof from the chase camera.
        var roof = new GameObject(host, name + "Roof");
        // Half the slab's 0.3 thickness above the wall top: a building 10 high gets a roof from 10
        // to 10.3, overhanging 0.15 on each side.
        roof.transform.position = foot + new Vector3(0, size.Y + 0.15f, 0);
        roof.transform.localScale = new Vector3(size.X + 0.3f, 0.3f, size.Z + 0.3f);
        var rr = roof.AddComponent<MeshRenderer>();
        // The multiplication scales alpha too, so 0.4 is added back: an opaque colour returns to
        // 0.6 + 0.4 = 1.
        rr.sharedMaterial = new Material(name + "Roof", color * 0.6f + new Color(0, 0, 0, 0.4f));
        rr.isStatic = true;
    }

    private static void Post(Host host, string name, Vector3 foot, Color color)
    {
        var go = new GameObject(host, name);
        // The lift matches meshSize.Y below; change both together or the post no longer stands on
        // its foot.
        go.transform.position = foot + new Vector3(0, 1.25f, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Cylinder;
        r.meshSize = new Vector3(0.35f, 1.25f, 0.35f);
        r.sharedMaterial = new Material(name, color);
    }

    private static void Fountain(Host host, Vector3 at)
    {
        var go = new GameObject(host, "Fountain");
        go.transform.position = at;
        // Pitches the emitter's forward axis to point straight up; gravity then bends the spray
        // back down.
        go.transform.eulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 60f;
        ps.startSpeed = new MinMaxFloat(4f, 6f);
        ps.startLifetime = new MinMaxFloat(1.2f, 1.6f);
        ps.startSize = new MinMaxFloat(0.25f, 0.4f);
        ps.startColor = new Color(0.55f, 0.8f, 1f, 0.9f);
        ps.colorOverLifetime = true;
        ps.endColor = new Color(0.8f, 0.9f, 1f, 0f);
        ps.gravityModifier = 0.8f;
        ps.shapeAngle = 12f;
        ps.shapeRadius = 0.15f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        var basin = new GameObject(host, "Basin");
        basin.transform.position = at + new Vector3(0, 0.2f, 0);
        var b = basin.AddComponent<MeshRenderer>();
        b.shape = MeshShape.Cylinder;
        b.meshSize = new Vector3(2.4f, 0.2f, 2.4f);
        b.sharedMaterial = new Material("Stone", Color.FromHex(0xA9A9A0));
        b.isStatic = true;
    }

    private static void MainCamera(Host host, Vector3 at, Vector3 lookAt)
    {
        var go = new GameObject(host, "Main Camera") { tag = Tags.MainCamera };
        go.transform.position = at;
        // Must follow the position assignment, as the rotation is worked out from where the camera
        // stands.
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 400f;
    }

    private static void MiniMap(Host host, Vector3 at, float size)
    {
        var go = new GameObject(host, "MiniMapCamera");
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = size;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.FromHex(0x1E2630);
        cam.targetTexture = new RenderTexture(256, 256, "MiniMap");
        // Fractions of the screen: 0.18 by 0.32 comes out square at 16:9 (2.88 by 2.88), matching
        // the square texture, so the map is not stretched there.
        cam.ViewportOnScreen = new Rect(0.8f, 0.64f, 0.18f, 0.32f);
        cam.farClipPlane = 200f;
        cam.depth = -1f;
    }
}
