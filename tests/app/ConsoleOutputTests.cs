/*
 * Runs the built game through dotnet as a separate process and checks that a normal run prints
 * nothing while its log file records the scene, and that --verbose brings the same line to the
 * console.
 */
using System.Diagnostics;
using Revude.App;

namespace Revude.Tests.App;

/// <summary>What a player's terminal shows: the game in its own process, as started from a shell.</summary>
public sealed class ConsoleOutputTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "revude-console-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a run that never made the folder does
        // not fail again here.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    string Run(params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(GameProgram).Assembly.Location);
        foreach (var a in (string[])["--headless", "--scene", "loading", "--frames", "90", "--offline", "--data-dir", data, .. extra]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them in turn could block both processes once a pipe fills.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(0, p.ExitCode);
        return stdout + stderr.Result;
    }

    [Fact]
    public void APlayersRunKeepsTheConsoleQuietAndTheLogFileFullUnlessVerboseIsAsked()
    {
        Assert.Equal("", Run());
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("scene 'loading' loaded", log);

        Assert.Contains("scene 'loading' loaded", Run("--verbose"));
    }
}
