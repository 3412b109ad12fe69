/*
 * Constants compiled into each assembly that uses them, so a changed value needs both sides
 * rebuilt.
 */
namespace Tessara.Contracts;

/// <summary>Fixed values both sides of the backend agree on.</summary>
public static class BackendDefaults
{
    public const string TitleId = "TESSARA";
    public const string RealtimeApplicationId = "tessara-realtime";
    /// <summary>
    /// EmbeddedServer.DefaultAddress repeats this address, so keep scheme, host and port equal in
    /// both.
    /// </summary>
    public const string LocalUrl = "http://127.0.0.1:5151";
    public const int DisplayNameMinLength = 3;
    public const int DisplayNameMaxLength = 20;
    public const int CustomIdMaxLength = 100;
    public const int LeaderboardMaxResults = 100;
    public const int LeaderboardDefaultResults = 10;
    public const int NewsDefaultCount = 10;
    public const int ErrorMessageMaxLength = 1000;
}
