/*
 * Turns a preference store into a plain list for a replay's header and back again, with Kind
 * telling which of Int, Float and Text holds the value.
 */
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Replay;

/// <summary>The preferences a recorded run began with: taken from a store, and put into a fresh one.</summary>
public static class ReplayPreferences
{
    public static List<ReplayPreference> Capture(PreferenceStore prefs)
    {
        var list = new List<ReplayPreference>();
        foreach (var (key, value) in prefs.Entries())
        {
            // The value's runtime type picks the kind; a non-null value that is not an int, float
            // or string fails the cast.
            list.Add(value switch
            {
                int i => new ReplayPreference { Key = key, Kind = "int", Int = i },
                float f => new ReplayPreference { Key = key, Kind = "float", Float = f },
                _ => new ReplayPreference { Key = key, Kind = "string", Text = (string)value },
            });
        }
        return list;
    }

    public static void Restore(PreferenceStore prefs, IEnumerable<ReplayPreference> entries)
    {
        // Cleared first, so that no key missing from the entries survives into the replayed run.
        prefs.DeleteAll();
        foreach (var p in entries)
        {
            switch (p.Kind)
            {
                case "int": prefs.SetInt(p.Key, p.Int); break;
                case "float": prefs.SetFloat(p.Key, p.Float); break;
                // Any other kind lands here as text, null becoming "".
                default: prefs.SetString(p.Key, p.Text ?? ""); break;
            }
        }
    }
}
