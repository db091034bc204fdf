using System.Reflection;

namespace Plunge.Core;

/// <summary>
/// The version and the commit this build was made from. The SDK stamps both into the informational version
/// ("1.0.0+&lt;commit&gt;") when it builds in a git checkout; elsewhere the commit is unknown.
/// </summary>
public static class BuildInfo
{
    public static string Version { get; }
    /// <summary>The commit's hash, or null for a build made outside a checkout.</summary>
    public static string? Commit { get; }

    static BuildInfo()
    {
        string stamped = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        int plus = stamped.IndexOf('+');
        Version = plus < 0 ? stamped : stamped[..plus];
        Commit = plus < 0 || plus == stamped.Length - 1 ? null : stamped[(plus + 1)..];
    }

    /// <summary><c>Plunge 1.0.0 (commit 86ff655…)</c>, as --version prints it and plunge.log begins.</summary>
    public static string Describe() => $"Plunge {Version} (commit {Commit ?? "unknown"})";
}
