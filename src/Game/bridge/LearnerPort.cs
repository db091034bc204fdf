using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The port learner components connect to: <c>--learner-port</c> on the command line, else the
/// PLUNGE_LEARNER_PORT environment variable, else 12345. A bad variable is logged and ignored.
/// </summary>
public static class LearnerPort
{
    public const string Variable = "PLUNGE_LEARNER_PORT";

    /// <summary>The command line's port, which wins over the environment.</summary>
    public static int? CommandLine { get; set; }

    public static int Current
    {
        get
        {
            if (CommandLine is int port) return port;
            string? text = Environment.GetEnvironmentVariable(Variable);
            if (string.IsNullOrEmpty(text)) return ZeroMQPair.DefaultPort;
            if (TryParse(text, out port)) return port;
            Log.Warning($"[zmq] {Variable}={LearnerText.Preview(text)} is not a port number (1 to 65535): using {ZeroMQPair.DefaultPort}");
            return ZeroMQPair.DefaultPort;
        }
    }

    public static bool TryParse(string? text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
}
