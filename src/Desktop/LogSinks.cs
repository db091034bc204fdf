using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// The debug log goes to standard error as it happens and to plunge.log in the data folder, in plain text; the
/// file's lines carry their time and level, and it begins with the build. The previous run's log is kept as
/// plunge.log.1.
/// </summary>
sealed class LogSinks : IDisposable
{
    public const string FileName = "plunge.log";
    public const string PreviousFileName = "plunge.log.1";

    readonly TextWriter _stderr = Console.Error;
    StreamWriter? _file;

    public static LogSinks Open(string dataDir)
    {
        var sinks = new LogSinks();
        Log.AddSink(sinks._stderr, LogSinkStyle.Plain);
        try
        {
            Directory.CreateDirectory(dataDir);
            string path = Path.Combine(dataDir, FileName);
            if (File.Exists(path)) File.Move(path, Path.Combine(dataDir, PreviousFileName), overwrite: true);
            sinks._file = new StreamWriter(path, append: false);
            sinks._file.WriteLine(Log.Stamp(LogLevel.Info, BuildInfo.Describe()));
            Log.AddSink(sinks._file, LogSinkStyle.Stamped);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"no log file in '{dataDir}': {ex.Message}");
        }
        return sinks;
    }

    public void Dispose()
    {
        Log.FlushRepeats();
        Log.RemoveSink(_stderr);
        if (_file == null) return;
        Log.RemoveSink(_file);
        // A full disk fails the last flush; the lines it held are lost either way, the exit must not be.
        try { _file.Dispose(); }
        catch (IOException) { }
    }
}
