namespace Tessara.Engine;

/// <summary>Opens web pages and mail in the user's programs.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute http, https or mailto address; anything else is refused. False when refused or when it failed.</summary>
    bool OpenUrl(string url);
}
