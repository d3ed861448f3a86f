using System.Diagnostics;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// The desktop program run as a player would start it, with no display: a bad option ends it
/// with exit code 2 and one line saying what was wrong, before any window or data folder.
/// </summary>
public sealed class StartupOptionTests
{
    /// <summary>The desktop program built beside these tests, in the same configuration.</summary>
    private static string DesktopDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Cellbreaker.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root!.FullName, "src", "Cellbreaker.Desktop", "bin", configuration, framework, "Cellbreaker.Desktop.dll");
        Assert.True(File.Exists(dll), dll);
        return dll;
    }

    private static (int Exit, string[] Out, string[] Err) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(DesktopDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        // No display: an option that got past the checks would stop at the display check instead of opening a window.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (p.ExitCode, Lines(stdout.Result), Lines(stderr));
    }

    public static TheoryData<string[], string> BadOptions => new()
    {
        { new[] { "--scene", "nope" }, "Unknown scene 'nope'; --scene takes one of: UserConsent, Splash, MainMenu," },
        { new[] { "--level", "3" }, "Option --level needs --scene cityLevels" },
        { new[] { "--scene", "MainMenu", "--level", "3" }, "Option --level needs --scene cityLevels" },
        { new[] { "--scene", "PreviewSettings", "--level", "3" }, "Option --level needs --scene cityLevels" },
        { new[] { "--data-dir", "", "--scene", "cityLevels" }, "Option --data-dir needs a folder, not an empty text." },
        { new[] { "--data-dir", "   " }, "Option --data-dir needs a folder, not an empty text." },
        { new[] { "--level", "11", "--scene", "cityLevels" }, "Option --level needs a whole number from 1 to 10, not '11'." },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_exits_with_code_2_and_one_line(string[] args, string line)
    {
        var (exit, stdout, stderr) = Run(args);

        Assert.Equal(2, exit);
        Assert.Empty(stdout);
        var said = Assert.Single(stderr);
        Assert.StartsWith(line, said);
        if (args[0] == "--scene") Assert.Contains("cityLevels", said);
    }

    [Theory]
    [InlineData("--scene", "cityLevels", "--level", "3")]
    [InlineData("--scene", "PreviewGameOver", "--level", "10")]
    [InlineData("--scene", "PreviewWin", "--level", "10")]
    [InlineData("--scene", "MainMenu")]
    public void Good_options_get_past_the_checks_to_the_display(params string[] args)
    {
        var (exit, _, stderr) = Run(args);

        Assert.Equal(2, exit);
        Assert.StartsWith("Cellbreaker needs a display", Assert.Single(stderr));
    }
}
