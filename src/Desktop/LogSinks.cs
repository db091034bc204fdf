using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>The debug log goes to standard error as it happens and to plunge.log in the data folder.</summary>
sealed class LogSinks : IDisposable
{
    readonly TextWriter _stderr = Console.Error;
    StreamWriter? _file;

    public static LogSinks Open(string dataDir)
    {
        var sinks = new LogSinks();
        Log.AddSink(sinks._stderr);
        try
        {
            Directory.CreateDirectory(dataDir);
            sinks._file = new StreamWriter(Path.Combine(dataDir, "plunge.log"), append: false);
            Log.AddSink(sinks._file);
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
