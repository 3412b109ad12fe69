namespace Tessara.Engine.Platform;

/// <summary>Who the running program is.</summary>
public interface IAppInfo
{
    /// <summary>The version the program was built as, such as "1.4.2".</summary>
    string Version { get; }

    /// <summary>The package id, such as "com.tessara.game".</summary>
    string PackageId { get; }
}
