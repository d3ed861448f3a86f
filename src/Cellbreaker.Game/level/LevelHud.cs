using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// The level's in-play screen: the mission statement's lines, the target and coin counters, and
/// the in-play controls shown and hidden together. Texts are written only when their value changes.
/// </summary>
internal sealed class LevelHud
{
    private readonly GameSetup _setup;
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
        if (total <= 0) return;
        var line = _setup.ObjectivesIconParent?.Find(child);
        if (line is null) return;
        line.gameObject.SetActive(true);
        if (line.childCount == 0) return;
        var text = line.GetChild(0).GetComponent<Text>();
        if (text is not null) text.text = prefix + total + suffix;
    }

    public void RefreshCounters()
    {
        var targetText = _setup.targetText;
        if (targetText is not null && (TrackerState.Of(_setup.Host).targetCount != _shownTarget || _setup.maxTarget != _shownMaxTarget))
        {
            _shownTarget = TrackerState.Of(_setup.Host).targetCount;
            _shownMaxTarget = _setup.maxTarget;
            targetText.text = _shownTarget + "/" + _shownMaxTarget;
        }

        int cash = Wallet.Of(_setup.Host).Coins;
        if (cash != _shownCash)
        {
            _shownCash = cash;
            var text = cash.ToString();
            var cashTexts = _setup.cashTexts;
            for (int i = 0; i < cashTexts.Length; i++)
                if (cashTexts[i] is { } t) t.text = text;
        }
    }

    public void ClearUI()
    {
        var objects = _setup.GamePlayObjects;
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(false);
    }

    public void ShowUI()
    {
        var objects = _setup.GamePlayObjects;
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(true);
    }
}
