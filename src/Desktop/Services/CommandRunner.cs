using System.Diagnostics;

namespace FlumboozleBirds.Desktop.Services;

/// <summary>What a finished command reported: its exit code and the first of its error output.</summary>
public readonly record struct CommandResult(int ExitCode, string Error)
{
    public bool Succeeded => ExitCode == 0;
}

/// <summary>Runs a program with its arguments as a list, never through a shell.</summary>
public interface ICommandRunner
{
    CommandResult Run(string program, IReadOnlyList<string> arguments);
}

/// <summary>Starts the program as a process and waits for it, for a short while at most.</summary>
public sealed class ProcessCommandRunner : ICommandRunner
{
    // A program that starts but does not finish counts as failed, and the game does not wait on.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public const int NotStarted = -1;

    public CommandResult Run(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return new CommandResult(NotStarted, $"{program} did not start");
            }

            var error = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                return new CommandResult(NotStarted, $"{program} did not finish in {Limit.TotalSeconds:0} s");
            }

            return new CommandResult(process.ExitCode, error.Wait(Limit) ? error.Result.Trim() : string.Empty);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return new CommandResult(NotStarted, $"{program} could not be started: {ex.Message}");
        }
    }
}
