/*
 * Fills the menu's buttons with the newest kept replays and turns a pick into a play request. Open
 * reads the folder into a list that Play then indexes, so a button's index must match its place in
 * that list until the next Open.
 */
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Replays;

/// <summary>
/// The main menu's list of kept replays: the levels played lately and those saved by hand,
/// newest first. Picking one asks the window to play it back.
/// </summary>
public sealed class ReplayList : Behaviour
{
    public const int Shown = 8;

    public GameObject? panel;
    public Button?[] entries = new Button?[Shown];
    public Text? emptyText;

    private List<string> _files = new();

    public void Open()
    {
        _files = ReplayKeeper.List(Host.Options.DataDirectory);
        // Buttons beyond the last file are hidden, and files beyond the last button are not shown.
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i] is not { } entry) continue;
            bool has = i < _files.Count;
            entry.gameObject.SetActive(has);
            if (has && entry.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = Describe(_files[i]);
        }
        if (emptyText is not null) emptyText.gameObject.SetActive(_files.Count == 0);
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    public void Play(int index)
    {
        if (index < 0 || index >= _files.Count) return;
        ReplayKeeper.RequestPlay(Host, _files[index]);
    }

    /// <summary>"level-03-won-20270104-101500" reads "Level 3 won, 2027-01-04 10:15".</summary>
    public static string Describe(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var parts = name.Split('-');
        bool saved = parts[0] == "saved";
        // Without its prefix, "saved-level-03-20270104-101500" leaves four parts, while a level's
        // replay has five with "won" or "lost" third; date and time are therefore taken from the
        // end.
        if (saved) parts = parts[1..];
        if (parts.Length < 4 || parts[0] != "level" || !int.TryParse(parts[1], out int level)) return name;
        string stamp = parts[^2], time = parts[^1];
        string when = stamp.Length == 8 && time.Length == 6 ? $"{stamp[..4]}-{stamp[4..6]}-{stamp[6..]} {time[..2]}:{time[2..4]}" : "";
        string what = saved ? "saved" : parts.Length >= 5 ? parts[2] : "";
        return $"Level {level} {what}, {when}".Trim();
    }
}
