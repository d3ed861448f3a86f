using System.Reflection;
using System.Runtime.CompilerServices;
using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game.Tests.scenes;

/// <summary>
/// The characters' controllers and the level's weapons, monster form and offers are built by
/// many small functions; these dumps of what they build, kept beside the tests, catch a change in
/// what is made or in the order it is made (which decides Awake and Start order, physics slots
/// and random draws), however the builders are arranged.
/// </summary>
public sealed class BuildFingerprintTests
{
    public static TheoryData<CharacterRole> Roles() => new() { CharacterRole.Prisoner, CharacterRole.Monster, CharacterRole.Npc };

    [Theory]
    [MemberData(nameof(Roles))]
    public void Each_roles_controller_is_built_as_recorded(CharacterRole role)
        => Matches($"controller-{role}.txt", BuildFingerprint.Of(CharacterControllers.Create(role)));

    [Fact]
    public void The_levels_weapons_monster_form_and_offers_are_built_as_recorded()
    {
        var host = level.LevelHost.Load(1);
        var setup = level.LevelHost.Setup(host);
        var form = host.Find("GameManager")!.GetComponent<RobotTransformation>()!;
        var roots = new List<GameObject>
        {
            setup.gameObject,
            setup.player!,
            setup.Playerhulk!,
            form.transCharacter!,
            host.FindObjectOfType<LockOnMarkers>(true)!.gameObject,
            setup.player!.GetComponentInChildren<Decrease_Enemy_Health_on_knife>(true)!.bloodparticle!.gameObject,
        };
        var controls = setup.Hud.GamePlayObjects[0]!.transform;
        foreach (var name in new[] { "TransformButton", "MonsterHud", "LaserOffButton" }) roots.Add(controls.Find(name)!.gameObject);
        var dialogues = setup.Panels.Dialogues!.transform;
        foreach (var name in new[] { "UnlockMonsterPanel", "HealthOfferPanel", "LaserOfferPanel", "JumpOfferPanel", "KnifeOfferPanel",
                     "UnlockGrenadePanel", "UnlockKnifePanel", "KnifeCollectOfferPanel", "MonsterOfferPanel", "MonsterPowersPanel" })
            roots.Add(dialogues.Find(name)!.gameObject);
        roots.Add(setup.Levels[0]!.transform.Find("KnifePickup")!.gameObject);
        var dump = new System.Text.StringBuilder(BuildFingerprint.Of(roots));
        // The controller's parts hold the screen objects the scene wires to them.
        foreach (var (name, part) in new (string, object)[] { ("LevelHud", setup.Hud), ("LevelPanels", setup.Panels), ("LevelEndFlow", setup.EndFlow) })
            dump.Append('\n').Append(BuildFingerprint.OfPart(name + " of GameSetup on GameManager", part));

        // What the templates they hold build when a shot, a grenade or a ring is made.
        var queue = new Queue<Template>(TemplatesIn(roots));
        var done = new HashSet<string>();
        while (queue.TryDequeue(out var template))
        {
            if (!done.Add(template.name)) continue;
            var made = host.Instantiate(template);
            dump.Append("\ntemplate ").Append(template.name).Append('\n').Append(BuildFingerprint.Of(new[] { made }));
            foreach (var inner in TemplatesIn(new[] { made })) queue.Enqueue(inner);
        }
        Matches("monster-scene.txt", dump.ToString());
    }

    /// <summary>The templates held by the public fields of the components under the roots, in the order met.</summary>
    private static IEnumerable<Template> TemplatesIn(IEnumerable<GameObject> roots)
    {
        foreach (var root in roots)
            foreach (var c in root.GetComponentsInChildren<Component>(true))
                foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
                {
                    var v = f.GetValue(c);
                    if (v is Template t) yield return t;
                    else if (v is IEnumerable<Template?> many)
                        foreach (var m in many) if (m is not null) yield return m;
                }
    }

    private static void Matches(string file, string actual, [CallerFilePath] string here = "")
    {
        var path = Path.Combine(Path.GetDirectoryName(here)!, "fingerprints", file);
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, actual);
            Assert.Fail($"{file} was missing and has been written from this build; check it in and run again.");
        }
        var expected = File.ReadAllText(path).Replace("\r\n", "\n");
        if (expected == actual) return;
        var got = Path.Combine(Path.GetTempPath(), "fingerprint-" + file);
        File.WriteAllText(got, actual);
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        Assert.Fail($"{file} differs from the recorded build at line {i + 1}:\n  recorded: {(i < a.Length ? a[i] : "<end>")}\n  built:    {(i < b.Length ? b[i] : "<end>")}\n(the whole build is in {got})");
    }
}
