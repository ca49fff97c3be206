/*
 * Runs the installed pgn-extract to its end and hands back what it wrote to both streams; the exit
 * code is not looked at.
 */
using System.Diagnostics;

namespace ChessGame.Tests;

// Debian's pgn-extract, another program reading the PGN the game writes.
public static class PgnExtractTool
{
    public static (string Output, string Errors) Run(params string[] args)
    {
        var tool = new[] { "/usr/games/pgn-extract", "/usr/bin/pgn-extract" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("pgn-extract is missing: sudo apt-get install pgn-extract (./test.sh installs it)");
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Errors are read alongside the output: with one stream read after the other, a full error
        // pipe would stall the tool and this call with it.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (output, errors.Result);
    }
}
