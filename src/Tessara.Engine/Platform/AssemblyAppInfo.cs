using System.Reflection;
using System.Text.RegularExpressions;

namespace Tessara.Engine.Platform;

/// <summary>The version from an assembly's informational version (the entry assembly by default) and a configured package id.</summary>
public sealed partial class AssemblyAppInfo : IAppInfo
{
    public const string DefaultPackageId = "com.tessara.game";

    private const string UnknownVersion = "0.0.0";

    public AssemblyAppInfo(string packageId = DefaultPackageId, Assembly? assembly = null)
    {
        PackageId = ValidatePackageId(packageId);
        Version = VersionOf(assembly ?? Assembly.GetEntryAssembly());
    }

    public string Version { get; }

    public string PackageId { get; }

    public static string VersionOf(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
            return StripBuildMetadata(informational);
        return assembly?.GetName().Version?.ToString(3) ?? UnknownVersion;
    }

    /// <summary>"1.2.3+4f2a9c" gives "1.2.3": the part after '+' names the commit, not the version.</summary>
    public static string StripBuildMetadata(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        var stripped = (plus < 0 ? version : version[..plus]).Trim();
        return stripped.Length == 0 ? UnknownVersion : stripped;
    }

    /// <summary>Dot-separated names of letters, digits and '_', as package ids are written.</summary>
    public static string ValidatePackageId(string packageId)
    {
        if (packageId is null || !PackageIdPattern().IsMatch(packageId))
            throw new ArgumentException($"'{packageId}' is not a package id: use dot-separated names of letters, digits and '_', such as \"{DefaultPackageId}\".", nameof(packageId));
        return packageId;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z")]
    private static partial Regex PackageIdPattern();
}
