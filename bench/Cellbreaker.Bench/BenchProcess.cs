using System.Diagnostics;

namespace Cellbreaker.Bench;

/// <summary>Runs one bench group in a fresh process of this program, its lines passed straight through.</summary>
public static class BenchProcess
{
    public static int RunGroup(string group) => Run(group);

    /// <summary>Starts this program again with <paramref name="args"/>; returns its exit code.</summary>
    public static int Run(params string[] args)
    {
        var info = Self();
        foreach (var a in args) info.ArgumentList.Add(a);
        info.UseShellExecute = false;
        using var child = Process.Start(info) ?? throw new InvalidOperationException("The bench could not start itself again.");
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>This program as a process to start: its own executable, or the dotnet host with its assembly.</summary>
    private static ProcessStartInfo Self()
    {
        var path = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(path);
        string file = Path.GetFileNameWithoutExtension(path);
        if (file.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(BenchProcess).Assembly.Location);
        return info;
    }
}
