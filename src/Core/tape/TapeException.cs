namespace Plunge.Core;

/// <summary>A file that is not a tape this build can play, with the line that shows it.</summary>
public sealed class TapeException : Exception
{
    public TapeException(int line, string message) : base($"line {line}: {message}") { }

    public TapeException(string message) : base(message) { }
}
