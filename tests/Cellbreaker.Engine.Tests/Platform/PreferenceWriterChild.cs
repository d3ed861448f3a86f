using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

/// <summary>
/// The entry point of this assembly. The test runner never calls it; the kill-loop test starts
/// the assembly as a child process ("prefs-writer DIR") that saves as fast as it can until it is
/// killed.
/// </summary>
public static class PreferenceWriterChild
{
    public const string Command = "prefs-writer";
    public const string Ready = "ready";
    public const int Keys = 40;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Command)
        {
            Console.Error.WriteLine($"usage: {Command} DIR");
            return 2;
        }
        var store = PreferenceStore.OpenFolder(new LogSink(toConsole: false), args[1]);
        if (store.InUseByAnotherCopy) return 3;
        store.AutosaveInterval = float.MaxValue;
        int n = store.GetInt("n");
        // A long text makes each write take a while, so kills land inside writes too.
        var padding = new string('p', 256 * 1024);
        bool told = false;
        while (true)
        {
            n++;
            // Every key moves together and a save is asked for only between rounds, so each
            // snapshot, and so each file on disk, holds one round whole.
            store.SetInt("n", n);
            for (int k = 0; k < Keys; k++) store.SetInt("k" + k, n);
            store.SetString("text", n + padding);
            if (!told)
            {
                if (!store.Flush()) return 4;
                Console.Out.WriteLine(Ready);
                Console.Out.Flush();
                told = true;
            }
            else store.Save();
            Thread.Sleep(1);
        }
    }
}
