/*
 * Starts a real child process that keeps saving preferences, kills it after a random short delay
 * and inspects the file it left, twelve times over in one folder. StartChild returns only once the
 * child has reported ready, so each delay runs from that point and not from process start.
 * ReadWholeFile then parses the raw file itself, without a store that could mend it.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Cellbreaker.Engine.Tests.Platform;

/// <summary>The game killed at any moment (SIGKILL, no quit handler) leaves a whole progress file.</summary>
public sealed class PreferenceKillTests : IDisposable
{
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);

    private readonly ScratchFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_copy_killed_while_its_writer_saves_never_leaves_a_broken_or_older_file()
    {
        // The fixed seed repeats the same delays, from 0 to 59 ms, though the exact moment of each
        // kill still varies.
        var rng = new Random(15);
        int last = 0;
        for (int kill = 0; kill < 12; kill++)
        {
            using (var child = StartChild())
            {
                Thread.Sleep(rng.Next(0, 60));
                child.Kill();
                Assert.True(child.WaitForExit(10_000), "the killed copy did not end");
            }

            int n = ReadWholeFile();
            // Equal is allowed, because a child may die before it saves a new round.
            Assert.True(n >= last, $"kill {kill}: the file went back from {last} to {n}");
            last = n;
            // Such a copy would mean that a later child found the file damaged when it started.
            Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
        }
        // Guards against an empty pass, where the children were killed before they saved much at
        // all.
        Assert.True(last >= 12, $"only {last} rounds were saved in 12 runs");
    }

    /// <summary>Parses the file strictly, as it is on disk, and checks every key holds the same round.</summary>
    private int ReadWholeFile()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(_dir.File("prefs.json")));
        var values = doc.RootElement.GetProperty("values");
        int n = values.GetProperty("n").GetProperty("value").GetInt32();
        for (int k = 0; k < PreferenceWriterChild.Keys; k++)
            Assert.Equal(n, values.GetProperty("k" + k).GetProperty("value").GetInt32());
        // The long text starts with its round number, "7ppp" for round 7, so it must come from the
        // same save as the keys.
        Assert.StartsWith(n + "ppp", values.GetProperty("text").GetProperty("value").GetString());
        return n;
    }

    private Process StartChild()
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(PreferenceWriterChild).Assembly.Location);
        info.ArgumentList.Add(PreferenceWriterChild.Command);
        info.ArgumentList.Add(_dir.Path);
        var child = Process.Start(info)!;
        // Stderr is redirected as well, so it needs a reader; the text itself is thrown away.
        child.ErrorDataReceived += static (_, _) => { };
        child.BeginErrorReadLine();
        var ready = child.StandardOutput.ReadLineAsync();
        // The result is null if the child ended without printing, which counts as a failed start
        // just like a timeout.
        if (!ready.Wait(StartWait) || ready.Result != PreferenceWriterChild.Ready)
        {
            child.Kill();
            Assert.Fail($"the writing copy did not start (exit {(child.HasExited ? child.ExitCode : -1)})");
        }
        // Read on, so a full pipe never stalls the child.
        _ = child.StandardOutput.ReadToEndAsync();
        return child;
    }

    /// <summary>
    /// Uses the current process if it is the dotnet host, then a non-empty DOTNET_HOST_PATH, and
    /// last whatever "dotnet" the system finds.
    /// </summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
