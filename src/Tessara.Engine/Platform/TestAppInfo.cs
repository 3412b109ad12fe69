namespace Tessara.Engine.Platform;

/// <summary>App information that a test sets as it likes.</summary>
public sealed class TestAppInfo : IAppInfo
{
    public string Version { get; set; } = "1.0.0";

    public string PackageId { get; set; } = AssemblyAppInfo.DefaultPackageId;
}
