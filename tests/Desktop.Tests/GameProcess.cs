using System.Diagnostics;

namespace Trailblaze.Desktop.Tests;

/// <summary>How the tests start the real game executable: through the same dotnet host, its output read back.</summary>
internal static class GameProcess
{
    /// <summary>The game with these arguments, output and errors redirected; on <paramref name="display"/> in software GL when one is given.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? display = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "trailblaze.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        return psi;
    }
}
