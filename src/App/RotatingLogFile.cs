using System.Globalization;
using System.Text;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.App;

/// <summary>
/// The log file. Lines are added to the end, so the log of a run that crashed is still there after
/// the restart. Past its size bound the file becomes NAME.1 (older ones move up one, the oldest is
/// dropped), so the logs never hold more than a few bounded files.
/// </summary>
public sealed class RotatingLogFile : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keptFiles;
    private FileStream? _stream;
    private StreamWriter? _writer;

    private RotatingLogFile(string path, long maxBytes, int keptFiles)
    {
        _path = path;
        _maxBytes = maxBytes;
        _keptFiles = keptFiles;
    }

    /// <summary>Opens the log for appending; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be written.</summary>
    public static RotatingLogFile Open(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        var file = new RotatingLogFile(Path.GetFullPath(path), maxBytes, keptFiles);
        file.OpenCurrent();
        if (file._stream!.Length >= maxBytes)
        {
            file.Rotate();
        }

        return file;
    }

    /// <summary>The file that holds the <paramref name="age"/>-th older part of the log (1 is the newest of them).</summary>
    public static string OlderFile(string path, int age) => $"{path}.{age.ToString(CultureInfo.InvariantCulture)}";

    public void Write(in LogEntry entry)
    {
        var line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{entry.Level}] {entry.Message}";
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            var length = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            if (_stream!.Length > 0 && _stream.Length + length > _maxBytes)
            {
                Rotate();
                if (_writer is null)
                {
                    return;
                }
            }

            _writer.WriteLine(line);
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
            _stream = null;
        }
    }

    private void OpenCurrent()
    {
        _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(_stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        _stream = null;
        try
        {
            File.Delete(OlderFile(_path, _keptFiles));
            for (var age = _keptFiles - 1; age >= 1; age--)
            {
                var older = OlderFile(_path, age);
                if (File.Exists(older))
                {
                    File.Move(older, OlderFile(_path, age + 1), overwrite: true);
                }
            }

            File.Move(_path, OlderFile(_path, 1), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The current file grows past its bound rather than losing lines.
            Console.Error.WriteLine($"Could not rotate the log file {_path}: {ex.Message}");
        }

        try
        {
            OpenCurrent();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file {_path} cannot be written any more; logging to the console only: {ex.Message}");
        }
    }
}
