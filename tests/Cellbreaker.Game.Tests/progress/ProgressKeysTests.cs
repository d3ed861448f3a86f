/*
 * Pins down the saved-progress keys, since a renamed key would lose what players have already
 * stored under the old name. Registry is the expected table, written out by hand so that it does
 * not follow a change in ProgressKeys. One test looks up every row and reads it from an empty
 * store, another compares the whole set of names in both directions, and the last two check the
 * names built from a number.
 */
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Game.Tests.progress;

public sealed class ProgressKeysTests
{
    // name, type, what a reader gets while the key is absent, presence-tested
    public static TheoryData<string, ProgressValueType, object, bool> Registry => new()
    {
        { "CityLevel", ProgressValueType.Int, 0, false },
        { "MissionOpen", ProgressValueType.Int, 0, false },
        { "Mission0LevelOpen", ProgressValueType.Int, 0, false },
        { "Mission1LevelOpen", ProgressValueType.Int, 0, false },
        { "Mission2LevelOpen", ProgressValueType.Int, 0, false },
        { "Mission3LevelOpen", ProgressValueType.Int, 0, false },
        { "Mission4LevelOpen", ProgressValueType.Int, 0, false },
        { "Mission5LevelOpen", ProgressValueType.Int, 0, false },
        { "LevelOpen", ProgressValueType.Int, 0, false },
        { "currentLevel", ProgressValueType.Int, 0, false },
        { "Continue", ProgressValueType.Int, 0, false },
        { "Robo", ProgressValueType.Int, 0, false },
        { "PlayerLastPosition", ProgressValueType.String, "", false },
        { "PlayerLastRotation", ProgressValueType.String, "", false },
        { "PlayerLastLevel", ProgressValueType.Int, 0, false },
        { "FirstPlay", ProgressValueType.Int, 0, false },
        { "CashPref", ProgressValueType.Int, 0, false },
        { "Player1Buy", ProgressValueType.Int, 0, false },
        { "Player2Buy", ProgressValueType.Int, 0, false },
        { "Player3Buy", ProgressValueType.Int, 0, false },
        { "Player4Buy", ProgressValueType.Int, 0, false },
        { "Player5Buy", ProgressValueType.Int, 0, false },
        { "Player6Buy", ProgressValueType.Int, 0, false },
        { "Player7Buy", ProgressValueType.Int, 0, false },
        { "Player8Buy", ProgressValueType.Int, 0, false },
        { "GernadeCount", ProgressValueType.Int, 10, false },
        { "Grenade", ProgressValueType.Int, 0, false },
        { "Riffle", ProgressValueType.Int, 0, false },
        { "Gun4", ProgressValueType.Int, 0, false },
        { "Gun5", ProgressValueType.Int, 0, false },
        { "TankSelected", ProgressValueType.Int, 0, false },
        { "TermsShown", ProgressValueType.Int, 0, false },
        { "userConsent", ProgressValueType.Int, 0, false },
        { "MainMenuFTUComplet", ProgressValueType.Int, 0, false },
        { "LaunchCount", ProgressValueType.Int, 0, false },
        { "Monster_First_TimeDate", ProgressValueType.String, "", true },
        { "LastBuild", ProgressValueType.Int, 0, true },
        { "Coins_Rewarded_Given", ProgressValueType.Int, 0, true },
        { "Levels_Rewarded_Given", ProgressValueType.Int, 0, true },
        { "Monsters_Rewarded_Given", ProgressValueType.Int, 0, true },
        { "RemoveAds_Rewarded_Given", ProgressValueType.Int, 0, true },
        { "DAILY_BONUS_LAST_TIME_", ProgressValueType.String, "", true },
        { "DAILY_BONUS_NUMBER_", ProgressValueType.Int, 0, false },
        { "DONT_SHOW_AGAIN_", ProgressValueType.Int, 1, false },
        { "weeklyUpdate", ProgressValueType.Int, 0, false },
        { "DailyCounter", ProgressValueType.Int, 0, true },
        { "weeklyUpdateDate", ProgressValueType.String, "", true },
        { "adImageLoadSequence", ProgressValueType.Int, 0, false },
    };

    /// <summary>
    /// Find must succeed for the exact spelling in the row, odd ones such as "GernadeCount"
    /// included, because the spelling is the storage key.
    /// </summary>
    [Theory]
    [MemberData(nameof(Registry))]
    public void Each_key_has_its_exact_name_type_and_absent_value(string name, ProgressValueType type, object absent, bool presence)
    {
        var key = ProgressKeys.Find(name);
        Assert.NotNull(key);
        Assert.Equal(type, key.Type);
        Assert.Equal(presence, key.PresenceMarker);

        // A fresh store with nothing written makes both readers fall back to the key's absent
        // value. Most rows expect 0 or an empty string, but "GernadeCount" must give 10 and
        // "DONT_SHOW_AGAIN_" 1.
        var empty = new PreferenceStore(new LogSink(false), null);
        // Typed as object so that one comparison serves both kinds; the boxed numbers are still
        // compared by value.
        object read = type == ProgressValueType.Int ? key.ReadInt(empty) : key.ReadString(empty);
        Assert.Equal(absent, read);
    }

    /// <summary>
    /// Guards the other direction from the row test: a key added to ProgressKeys without a row here
    /// fails, as does a row without a key.
    /// </summary>
    [Fact]
    public void The_registry_holds_exactly_the_listed_keys_once_each()
    {
        // Ordinal comparison keeps names that differ only in case apart.
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in Registry) expected.Add((string)row[0]);

        var names = new List<string>();
        foreach (var k in ProgressKeys.All) names.Add(k.Name);

        // Checked separately because SetEquals ignores duplicates: a name registered twice would
        // make the list one longer than its set and fail here.
        Assert.Equal(names.Count, new HashSet<string>(names, StringComparer.Ordinal).Count);
        Assert.True(expected.SetEquals(names));
    }

    /// <summary>
    /// Mission 12 has no registered key, so the last row shows that the name is built from the
    /// number without a range check.
    /// </summary>
    [Theory]
    [InlineData(0, "Mission0LevelOpen")]
    [InlineData(5, "Mission5LevelOpen")]
    [InlineData(12, "Mission12LevelOpen")]
    public void Mission_keys_are_named_after_the_mission_number(int mission, string name)
        => Assert.Equal(name, ProgressKeys.MissionLevelOpen(mission));

    /// <summary>
    /// Numbers start at 1 here, not at 0 as for missions, and 9 lies past the eight registered
    /// characters.
    /// </summary>
    [Theory]
    [InlineData(1, "Player1Buy")]
    [InlineData(8, "Player8Buy")]
    [InlineData(9, "Player9Buy")]
    public void Character_keys_are_named_after_the_character_number(int character, string name)
        => Assert.Equal(name, ProgressKeys.PlayerBuy(character));
}
