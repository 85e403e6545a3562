using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// A private PulseAudio server with one null sink, so a machine without a sound card can play sound
/// and record what was played from the sink's monitor. The sound library inside this process is
/// pointed at it while the sink is open.
/// </summary>
public sealed partial class NullSink : IDisposable
{
    public const int SampleRate = 44100;

    private const string SinkName = "v";

    private readonly string _folder;
    private readonly string _server;
    private readonly Process _daemon;

    public NullSink()
    {
        // Made for the owner only, as the server wants its runtime folder.
        _folder = Directory.CreateTempSubdirectory("nullsink-").FullName;
        var socket = Path.Combine(_folder, "native");
        _server = $"unix:{socket}";

        var start = Tool("pulseaudio");
        foreach (var argument in (string[])[
            "--daemonize=no", "--system=false", "--exit-idle-time=-1", "-n", "--log-target=stderr",
            "-L", $"module-null-sink sink_name={SinkName} rate={SampleRate} channels=2",
            "-L", $"module-native-protocol-unix auth-anonymous=1 socket={socket}",
            "-L", "module-always-sink"])
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["HOME"] = _folder;
        start.Environment["XDG_RUNTIME_DIR"] = _folder;
        _daemon = Process.Start(start)!;
        _daemon.ErrorDataReceived += (_, _) => { };
        _daemon.BeginErrorReadLine();

        // The server is up once it answers a client.
        for (var attempt = 0; attempt < 100 && !Answers(); attempt++)
        {
            Thread.Sleep(50);
        }

        if (!Answers())
        {
            Dispose();
            throw new InvalidOperationException("The private PulseAudio server did not come up.");
        }

        // The sound library reads the server's address from the process environment, which .NET does not change.
        if (SetEnv("PULSE_SERVER", _server, 1) != 0)
        {
            Dispose();
            throw new InvalidOperationException("Could not point the sound library at the private PulseAudio server.");
        }
    }

    /// <summary>Whether this machine can run a null sink at all.</summary>
    public static bool IsInstalled => OperatingSystem.IsLinux() && OnPath("pulseaudio") && OnPath("parec") && OnPath("pactl");

    public const string NotInstalledReason = "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils): no sound can be played and recorded.";

    /// <summary>Records the sink's monitor until the returned recorder is stopped.</summary>
    public Recorder Record()
    {
        var start = Tool("parec");
        foreach (var argument in (string[])["-d", $"{SinkName}.monitor", "--raw", "--format=s16le", $"--rate={SampleRate}", "--channels=2", "--latency-msec=10"])
        {
            start.ArgumentList.Add(argument);
        }

        // An idle null sink runs two seconds ahead of the clock, and so would the recording: held
        // while the recorder attaches, the sink starts again at the recorder's short latency.
        Pactl("suspend-sink", SinkName, "1");
        var recorder = new Recorder(Process.Start(start)!);
        for (var attempt = 0; attempt < 100 && Pactl("list", "short", "source-outputs").Trim().Length == 0; attempt++)
        {
            Thread.Sleep(20);
        }

        Pactl("suspend-sink", SinkName, "0");
        return recorder;
    }

    public void Dispose()
    {
        UnsetEnv("PULSE_SERVER");
        if (!_daemon.HasExited)
        {
            _daemon.Kill();
            _daemon.WaitForExit();
        }

        _daemon.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private bool Answers() => Pactl("info").Length > 0;

    /// <summary>Runs a PulseAudio command against the private server; its output, or nothing when it failed.</summary>
    private string Pactl(params string[] arguments)
    {
        var start = Tool("pactl");
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output : "";
    }

    private ProcessStartInfo Tool(string name)
    {
        var start = new ProcessStartInfo(name)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["PULSE_SERVER"] = _server;
        return start;
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, name)));

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    /// <summary>A running recording of the monitor.</summary>
    public sealed class Recorder
    {
        private const int BytesPerFrame = 4;

        private readonly Process _process;
        private readonly List<byte> _bytes = [];
        private readonly Thread _reader;
        private readonly Stopwatch _running = Stopwatch.StartNew();

        internal Recorder(Process process)
        {
            _process = process;
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginErrorReadLine();
            _reader = new Thread(Read) { IsBackground = true };
            _reader.Start();
        }

        /// <summary>Ends the recording and returns its left channel, scaled to ±1.</summary>
        public float[] Stop()
        {
            // The null sink hands its monitor what it played up to two seconds late: wait until the
            // recording is as long as the time it ran, and a little more for what played last.
            var wanted = (long)((_running.Elapsed.TotalSeconds + 0.2) * SampleRate) * BytesPerFrame;
            var patience = Stopwatch.StartNew();
            while (Recorded < wanted && patience.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }

            _process.Kill();
            _process.WaitForExit();
            _reader.Join();
            _process.Dispose();

            byte[] bytes;
            lock (_bytes)
            {
                bytes = _bytes.ToArray();
            }

            var left = new float[bytes.Length / BytesPerFrame];
            for (var i = 0; i < left.Length; i++)
            {
                left[i] = BitConverter.ToInt16(bytes, i * BytesPerFrame) / 32768f;
            }

            return left;
        }

        private long Recorded
        {
            get
            {
                lock (_bytes)
                {
                    return _bytes.Count;
                }
            }
        }

        private void Read()
        {
            var stream = _process.StandardOutput.BaseStream;
            var buffer = new byte[16384];
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                lock (_bytes)
                {
                    _bytes.AddRange(buffer.AsSpan(0, read));
                }
            }
        }
    }
}
