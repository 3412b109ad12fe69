namespace Tessara.Contracts;

/// <summary>
/// The backend's routes. Every route but log-in, health and the legal pages needs "Authorization: Bearer &lt;sessionToken&gt;"; a
/// refused call answers with a fitting status and an <see cref="ErrorResponse"/> body.
/// </summary>
public static class BackendRoutes
{
    public const string Api = "/api/v1";
    public const string Login = Api + "/login";                              // POST LoginRequest -> LoginResponse
    public const string DisplayName = Api + "/display-name";                 // PUT DisplayNameRequest -> DisplayNameResponse
    public const string Account = Api + "/accounts/{accountId}";             // GET -> AccountInfoResponse
    public const string Statistics = Api + "/statistics";                    // GET -> StatisticsResponse
    public const string Leaderboard = Api + "/leaderboards/{statistic}";     // GET ?start=N&max=M -> LeaderboardResponse
    public const string LeaderboardAround = Api + "/leaderboards/{statistic}/around/{accountId}"; // GET ?max=M
    public const string Inventory = Api + "/inventory";                      // GET -> InventoryResponse
    public const string Catalogue = Api + "/catalogue";                      // GET -> CatalogueResponse (the shop's offers and prices)
    public const string TitleData = Api + "/title-data";                     // GET ?keys=K1,K2 -> TitleDataResponse
    public const string News = Api + "/news";                                // GET ?count=N -> NewsResponse
    public const string Function = Api + "/functions/{name}";                // POST FunctionRequest -> FunctionResponse
    public const string RealtimeToken = Api + "/realtime-token";             // POST RealtimeTokenRequest -> RealtimeTokenResponse
    public const string RecentMatches = Api + "/matches/recent";            // GET -> RecentMatchesResponse (the caller's refereed matches, newest first)
    public const string Match = Api + "/matches/{matchId}";                  // GET -> MatchResponse (one of the caller's matches with its moves)
    public const string Health = "/health";                                  // 200 when the database answers
    public const string Alive = "/alive";                                    // 200 while the process runs
    public const string LegalPages = "/legal/";                              // GET eula | privacy-policy | terms-and-conditions -> an HTML page, no session
}
