using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// Folds the in-play objective list: folded (as a level starts) each kind shows as one short
/// line ("Police 2/6"), in as many columns as keep the list within a quarter of the view's
/// height; its title or the Tab key unfolds it to the tracker's own full lines and folds it again.
/// Each line of the list carries the tracker's text as its first child and the short one as its
/// second; the title sits just over the list and shows while the list has a line.
/// </summary>
public sealed class ObjectiveFold : Behaviour
{
    public bool folded = true;

    public StackedList? list;
    public Text? title;

    /// <summary>The title's own object (its button), shown only over a list with lines.</summary>
    public GameObject? titleBar;

    public float foldedLineHeight = 24f;
    public float openLineHeight = 30f;

    /// <summary>The most of the view's height the folded list covers.</summary>
    public float foldedViewShare = 0.25f;

    private readonly struct Entry
    {
        public readonly ObjectiveKind Kind;
        public readonly GameObject Full;
        public readonly Text Short;

        public Entry(ObjectiveKind kind, GameObject full, Text shortText)
        {
            Kind = kind;
            Full = full;
            Short = shortText;
        }
    }

    private Entry[] _entries = Array.Empty<Entry>();
    private int[] _shownCount = Array.Empty<int>();
    private int[] _shownTotal = Array.Empty<int>();
    private bool _applied;
    private bool _appliedFolded;
    private int _appliedKeys;
    private string? _titleFolded, _titleOpen;

    /// <summary>The short name of each kind, by its line's name.</summary>
    public static string ShortName(ObjectiveKind kind) => kind.Line switch
    {
        "police" => "Policemen",
        "army" => "Soldiers",
        "car" => "Civilian cars",
        "mcar" => "Special cars",
        "pcar" => "Police cars",
        "civilian" => "Civilians",
        "bin" => "Trash bins",
        "water" => "Water hoses",
        "pbox" => "Post boxes",
        "bench" => "Benches",
        _ => kind.ListLabel.Trim().TrimStart('-'),
    };

    public override void Start()
    {
        var found = new List<Entry>(ObjectiveKinds.All.Count);
        foreach (var kind in ObjectiveKinds.All)
        {
            var line = transform.Find(kind.Line);
            if (line is null || line.childCount < 2) continue;
            var shortText = line.GetChild(1).GetComponent<Text>();
            if (shortText is null) continue;
            found.Add(new Entry(kind, line.GetChild(0).gameObject, shortText));
        }
        _entries = found.ToArray();
        _shownCount = new int[_entries.Length];
        _shownTotal = new int[_entries.Length];
        Array.Fill(_shownCount, int.MinValue);
        Apply();
    }

    /// <summary>Folds an open list and opens a folded one (the title's button, the Tab key).</summary>
    public void Toggle()
    {
        folded = !folded;
        Apply();
    }

    public override void Update()
    {
        var keys = Input.Bindings;
        if (Input.GetKeyDown(keys[BoundAction.Objectives])) Toggle();
        else if (!_applied || _appliedFolded != folded || _appliedKeys != keys.Version) Apply();
        RefreshShortLines();
        if (titleBar is not null && !titleBar.IsDestroyed)
        {
            bool any = false;
            for (int i = 0; i < _entries.Length && !any; i++) any = _entries[i].Full.transform.parent!.gameObject.activeSelf;
            if (titleBar.activeSelf != any) titleBar.SetActive(any);
        }
    }

    private void RefreshShortLines()
    {
        var g = TrackerState.Of(Host).Tracker;
        if (g is null) return;
        for (int i = 0; i < _entries.Length; i++)
        {
            var e = _entries[i];
            int count = e.Kind.Count(g), total = e.Kind.Total(g);
            if (count == _shownCount[i] && total == _shownTotal[i]) continue;
            _shownCount[i] = count;
            _shownTotal[i] = total;
            // More can fall than the goal asks (a spawner's extra, a crowd caught in one blast): the line stops at full.
            if (!e.Short.IsDestroyed) e.Short.text = ShortName(e.Kind) + " " + Math.Min(count, total) + "/" + total;
        }
    }

    private void Apply()
    {
        _applied = true;
        _appliedFolded = folded;
        for (int i = 0; i < _entries.Length; i++)
        {
            var e = _entries[i];
            if (!e.Full.IsDestroyed && e.Full.activeSelf == folded) e.Full.SetActive(!folded);
            if (!e.Short.IsDestroyed && e.Short.gameObject.activeSelf != folded) e.Short.gameObject.SetActive(folded);
        }
        if (list is not null && !list.IsDestroyed)
        {
            list.lineHeight = folded ? foldedLineHeight : openLineHeight;
            list.top = -list.lineHeight / 2f;
            list.maxViewShare = folded ? foldedViewShare : 0f;
        }
        // The title names the key that folds it, as the player has it bound (written once a binding).
        var keys = Host.Input.Bindings;
        if (_titleFolded is null || _appliedKeys != keys.Version)
        {
            _appliedKeys = keys.Version;
            var key = KeyNames.Of(keys[BoundAction.Objectives]);
            _titleFolded = "+ Objectives  (" + key + ")";
            _titleOpen = "- Objectives  (" + key + ")";
        }
        if (title is not null && !title.IsDestroyed) title.text = folded ? _titleFolded : _titleOpen!;
    }
}
