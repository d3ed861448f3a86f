/*
 * Checks how the game's data folder is chosen and how it is created. One table drives the order of
 * sources: the --data-dir argument, CELLBREAKER_DATA_DIR, local app data, XDG_DATA_HOME, then the
 * home folder. Resolve gets the environment through a lookup function, so the tests supply their
 * own variables instead of changing the process environment. The Create test works on real folders
 * inside a scratch folder.
 */
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

public sealed class DataDirectoryTests
{
    private const string Home = "/home/ada";

    /// <summary>
    /// Rows set several sources at once to show which one wins: "/xdg" together with "/lad" gives
    /// "/lad/Cellbreaker". A folder from the argument or the variable is used as it stands, while a
    /// platform folder gets "Cellbreaker" appended.
    /// </summary>
    public static TheoryData<string, string[], string?, string?, string?, string> Cases => new()
    {
        // what, args, CELLBREAKER_DATA_DIR, XDG_DATA_HOME, local app data, expected
        { "argument wins over everything", new[] { "--data-dir", "/tmp/a" }, "/env", "/xdg", null, "/tmp/a" },
        { "argument with equals sign", new[] { "--frames", "3", "--data-dir=/tmp/b" }, "/env", null, null, "/tmp/b" },
        { "last argument wins", new[] { "--data-dir", "/one", "--data-dir", "/two" }, null, null, null, "/two" },
        { "argument without a folder is ignored", new[] { "--data-dir" }, "/env", null, null, "/env" },
        { "argument followed by another option is ignored", new[] { "--data-dir", "--screenshot", "x.png" }, "/env", null, null, "/env" },
        { "empty argument is ignored", new[] { "--data-dir=" }, null, "/xdg", null, "/xdg/Cellbreaker" },
        { "environment variable", Array.Empty<string>(), "/env/dir", "/xdg", "/lad", "/env/dir" },
        { "blank environment variable is ignored", Array.Empty<string>(), "  ", "/xdg", null, "/xdg/Cellbreaker" },
        { "xdg data home", Array.Empty<string>(), null, "/xdg", null, "/xdg/Cellbreaker" },
        { "relative xdg data home is ignored", Array.Empty<string>(), null, "relative/share", null, Home + "/.local/share/Cellbreaker" },
        { "home fallback", Array.Empty<string>(), null, null, null, Home + "/.local/share/Cellbreaker" },
        { "local app data on windows and mac", Array.Empty<string>(), null, "/xdg", "/lad", "/lad/Cellbreaker" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_in_order_argument_environment_platform(string what, string[] args, string? env, string? xdg, string? localAppData, string expected)
    {
        // HOME is set in every row, so a row that gives nothing else ends at .local/share under
        // it.
        var vars = new Dictionary<string, string?>
        {
            ["CELLBREAKER_DATA_DIR"] = env,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = Home,
        };
        var log = new LogSink(false);

        var dir = DataDirectory.Resolve(args, k => vars.GetValueOrDefault(k), localAppData, log);

        // GetFullPath puts the expected path into the form of the running platform before
        // comparing. Assert.True is used for its message, which names the failing row.
        Assert.True(Path.GetFullPath(expected) == dir, $"{what}: got {dir}");
    }

    [Fact]
    public void A_relative_argument_is_taken_from_the_working_folder_and_a_bad_one_is_logged()
    {
        var log = new LogSink(false);

        Assert.Equal(Path.GetFullPath("saves/dev"), DataDirectory.Resolve(new[] { "--data-dir", "saves/dev" }, _ => null, null, log));

        var fallback = DataDirectory.Resolve(new[] { "--data-dir" }, k => k == "HOME" ? Home : null, null, log);
        Assert.Equal(Home + "/.local/share/Cellbreaker", fallback);
        // Both calls share this log, so one line in total means the usable relative path added
        // none beside the ignored argument.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Create_makes_nested_folders_and_reports_one_it_cannot_make()
    {
        using var scratch = new ScratchFolder();
        var log = new LogSink(false);

        var nested = Path.Combine(scratch.Path, "a", "b", "Cellbreaker");
        Assert.Equal(nested, DataDirectory.Create(nested, log));
        Assert.True(Directory.Exists(nested));

        // A plain file where a parent folder is needed makes creation fail without relying on
        // permissions.
        var blocker = scratch.File("file");
        File.WriteAllText(blocker, "");
        Assert.Null(DataDirectory.Create(Path.Combine(blocker, "Cellbreaker"), log));
        // The log also covers the successful Create above, which must stay silent.
        Assert.Single(log.Lines);
    }
}
