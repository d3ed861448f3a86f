/*
 * Writes the tracker's and the wallet's numbers into texts wired by the scene, passing over
 * whatever is left unwired. RefreshCounters remembers what it last showed and so suits repeated
 * calls, while SetObjectiveText and ShowLevelNo write whenever called. ClearUI and ShowUI switch
 * one shared array, which the panels use to hide the controls on opening and restore them on
 * closing.
 */
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// The level's in-play screen: the mission statement's lines, the target and coin counters, and
/// the in-play controls shown and hidden together. Texts are written only when their value changes.
/// </summary>
internal sealed class LevelHud
{
    private readonly GameSetup _setup;

    // --- wired by the scene ---
    public GameObject?[] GamePlayObjects = Array.Empty<GameObject?>();
    public GameObject?[] otherUIObjects = Array.Empty<GameObject?>();
    public GameObject? swipeSprite;
    public GameObject? pauseButton;
    public Text? targetText;
    public Text?[] cashTexts = Array.Empty<Text?>();
    public Text? levelNoText;
    public Transform? ObjectivesIconParent;

    /// <summary>
    /// Starts at a value no real count takes, so the first refresh writes even when the count is 0.
    /// </summary>
    private int _shownTarget = int.MinValue, _shownMaxTarget = int.MinValue, _shownCash = int.MinValue;

    public LevelHud(GameSetup setup) => _setup = setup;

    public void SetObjectiveText()
    {
        var g = TrackerState.Of(_setup.Host).Tracker;
        if (g is null) return;
        foreach (var kind in ObjectiveKinds.InStatementOrder)
            ObjectiveLine(kind.Line, kind.Total(g), kind.ShownStatementPrefix, kind.ShownStatementSuffix);
    }

    private void ObjectiveLine(string child, int total, string prefix, string suffix)
    {
        // A kind with nothing to do returns before its line is looked up; the line keeps the
        // active state it had, as nothing here hides it.
        if (total <= 0) return;
        var line = ObjectivesIconParent?.Find(child);
        if (line is null) return;
        line.gameObject.SetActive(true);
        // GetChild(0) needs a child; a line without one is still shown, only without text.
        if (line.childCount == 0) return;
        var text = line.GetChild(0).GetComponent<Text>();
        if (text is not null) text.text = prefix + total + suffix;
    }

    public void ShowLevelNo(int levelNo)
    {
        // Pads to two digits: 7 gives "Level 07", 12 gives "Level 12".
        if (levelNoText is not null) levelNoText.text = "Level " + levelNo.ToString("00");
    }

    public void RefreshCounters(int maxTarget)
    {
        var targetText = this.targetText;
        // Either number changing rewrites the pair, as from "2/5" to "3/5". Without a text the
        // remembered values stay untouched, so one wired later is still filled.
        if (targetText is not null && (TrackerState.Of(_setup.Host).targetCount != _shownTarget || maxTarget != _shownMaxTarget))
        {
            _shownTarget = TrackerState.Of(_setup.Host).targetCount;
            _shownMaxTarget = maxTarget;
            targetText.text = _shownTarget + "/" + _shownMaxTarget;
        }

        int cash = Wallet.Of(_setup.Host).Coins;
        if (cash != _shownCash)
        {
            _shownCash = cash;
            var text = cash.ToString();
            for (int i = 0; i < cashTexts.Length; i++)
                if (cashTexts[i] is { } t) t.text = text;
        }
    }

    /// <summary>Hides the hint objects once the player has had time to read them.</summary>
    public void HideHints()
    {
        swipeSprite?.SetActive(false);
        for (int i = 0; i < otherUIObjects.Length; i++) otherUIObjects[i]?.SetActive(false);
    }

    public void ClearUI()
    {
        var objects = GamePlayObjects;
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(false);
    }

    /// <summary>
    /// Switches on all the listed objects, not just those ClearUI hid, so one put away separately
    /// comes back too.
    /// </summary>
    public void ShowUI()
    {
        var objects = GamePlayObjects;
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(true);
    }
}
