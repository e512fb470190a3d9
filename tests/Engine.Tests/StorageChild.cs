using System.Diagnostics;

namespace Trailblaze.Engine.Tests;

/// <summary>Starts the storage child program (tests/Storage.Child) with its output redirected.</summary>
internal static class StorageChild
{
    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Trailblaze.Storage.Child.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Runs to the end (at most a minute) and returns the exit code and the output.</summary>
    public static (int Exit, string Output) Run(params string[] args)
    {
        using var p = Start(args);
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(true); p.WaitForExit(); return (-1, output); }
        return (p.ExitCode, output + err.Result);
    }
}
