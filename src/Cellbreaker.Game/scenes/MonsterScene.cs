namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The level's weapons, the monster form and the in-level offers, put together from their kits:
/// the prisoner's knife, grenade and gun (<see cref="WeaponsKit"/>), the monster's fireball, clap
/// and smash (<see cref="MonsterPowersKit"/>), the transformation on "GameManager" with its figure,
/// buttons and HUD (<see cref="TransformationKit"/>), the video offers' dispatcher with the
/// monster, health, laser, jump and knife panels (<see cref="OffersKit"/>), and the weapons' and
/// the monster's panels over play with the knife lying in each level's street
/// (<see cref="PanelsKit"/>). The kits are built in this order, which is the order their objects
/// and components are made in.
/// </summary>
internal static class MonsterScene
{
    public static void Build(Host host, GameObject manager, GameSetup setup, LevelCanvas ui, GameObject?[] levels, FightScene.Parts fight,
        CharacterBodies.Body prisoner, CharacterBodies.Body monster)
    {
        var dialogues = ui.dialogues.transform;
        var controls = ui.controls.transform;
        var bar = fight.controls;

        ShotRaycast.Install(host, ~(1 << EnemyTemplates.LimbLayer | 1 << FightScene.ZoneLayer));

        var weapons = WeaponsKit.Build(host, setup, prisoner, fight.kit);
        var powers = MonsterPowersKit.Build(host, monster);
        var form = TransformationKit.Build(host, manager, controls, bar, prisoner, monster);
        powers.smash.Rb = form.rb;
        var offers = OffersKit.Build(host, manager, setup, dialogues, controls, form.hud.transform, form.rb, powers.smash, weapons.knife);
        PanelsKit.Build(host, manager, dialogues, offers, form.rb, weapons.knife, weapons.grenades,
            monster.body.GetComponent<Additional_monster_powers>()!, bar, levels);
    }
}
