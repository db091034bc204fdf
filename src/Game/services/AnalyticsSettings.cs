using System.Reflection;

namespace Plunge.Game;

/// <summary>
/// Where analytics go and the product key. The endpoint comes from --analytics-url or else the
/// PLUNGE_ANALYTICS_URL environment variable. The key is the build property ProductAnalyticsKey
/// (never in the source), which the PLUNGE_PRODUCT_KEY environment variable overrides at run time.
/// </summary>
public static class AnalyticsSettings
{
    public const string UrlVariable = "PLUNGE_ANALYTICS_URL";
    public const string KeyVariable = "PLUNGE_PRODUCT_KEY";

    /// <summary>Set by the executable from --analytics-url; wins over the environment.</summary>
    public static string? CommandLineUrl { get; set; }

    /// <summary>The endpoint as given, or null when none is set.</summary>
    public static string? EndpointText => NullIfEmpty(CommandLineUrl) ?? NullIfEmpty(Environment.GetEnvironmentVariable(UrlVariable));

    public static string? ProductKey =>
        NullIfEmpty(Environment.GetEnvironmentVariable(KeyVariable)) ??
        NullIfEmpty(typeof(AnalyticsSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ProductAnalyticsKey")?.Value);

    /// <summary>An endpoint as it may be logged: user name, password, query and fragment replaced by "***".</summary>
    public static string Redact(string url)
    {
        int cut = url.IndexOfAny(['?', '#']);
        if (cut >= 0) url = url[..cut] + url[cut] + "***";
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        int host = scheme < 0 ? 0 : scheme + 3;
        int path = url.IndexOfAny(['/', '?', '#'], host);
        int end = path < 0 ? url.Length : path;
        int at = end > host ? url.LastIndexOf('@', end - 1, end - host) : -1;
        return at >= 0 ? url[..host] + "***" + url[at..] : url;
    }

    static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();
}
