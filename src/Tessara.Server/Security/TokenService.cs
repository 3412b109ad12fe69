using System.Security.Claims;
using System.Text.RegularExpressions;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Tessara.Server.Security;

/// <summary>
/// Issues and checks the server's signed tokens: session tokens for this API and tokens for the real-time
/// service. Both carry the account id as subject and differ by audience, so neither passes for the other.
/// </summary>
internal sealed partial class TokenService
{
    public const string SubjectClaim = "sub";
    private static readonly TimeSpan AllowedSkew = TimeSpan.FromSeconds(30);

    private readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false };
    private readonly SymmetricSecurityKey key;
    private readonly SigningCredentials credentials;
    private readonly ServerOptions options;
    private readonly TimeProvider clock;
    private readonly Func<string, Task<bool>> accountExists;

    /// <param name="accountExists">Whether an account is still there: a deleted account's tokens are refused.</param>
    public TokenService(byte[] keyBytes, ServerOptions options, TimeProvider clock, Func<string, Task<bool>> accountExists)
    {
        key = new SymmetricSecurityKey(keyBytes);
        credentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256);
        this.options = options;
        this.clock = clock;
        this.accountExists = accountExists;
    }

    public Task<bool> AccountExistsAsync(string accountId) => accountExists(accountId);

    public string IssueSessionToken(string accountId) =>
        Issue(accountId, options.SessionAudience, options.SessionLifetime);

    public string IssueRealtimeToken(string accountId) =>
        Issue(accountId, options.Realtime.ApplicationId, options.Realtime.Lifetime);

    /// <summary>Checks a real-time token; the account id it was issued to, or null when it is not valid.</summary>
    public async Task<string?> ValidateRealtimeTokenAsync(string token)
    {
        var result = await handler.ValidateTokenAsync(token, Parameters(options.Realtime.ApplicationId)).ConfigureAwait(false);
        return result.IsValid && AccountIdOf(result.ClaimsIdentity) is { } accountId && await AccountExistsAsync(accountId).ConfigureAwait(false)
            ? accountId
            : null;
    }

    /// <summary>The checks a session token must pass: our key and algorithm, issuer, audience and lifetime.</summary>
    public TokenValidationParameters SessionParameters() => Parameters(options.SessionAudience);

    public static string? AccountIdOf(ClaimsIdentity? identity)
    {
        var subject = identity?.FindFirst(SubjectClaim)?.Value;
        return subject is not null && IsAccountId(subject) ? subject : null;
    }

    public static string? AccountIdOf(ClaimsPrincipal user) => AccountIdOf(user.Identity as ClaimsIdentity);

    /// <summary>Account ids are 16 upper-case hexadecimal digits.</summary>
    public static bool IsAccountId(string? text) => text is not null && AccountIdPattern().IsMatch(text);

    private string Issue(string accountId, string audience, TimeSpan lifetime)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        return handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = options.Issuer,
            Audience = audience,
            Subject = new ClaimsIdentity([new Claim(SubjectClaim, accountId)]),
            IssuedAt = now,
            NotBefore = now,
            Expires = now + lifetime,
            SigningCredentials = credentials,
        });
    }

    private TokenValidationParameters Parameters(string audience) => new()
    {
        IssuerSigningKey = key,
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        RequireSignedTokens = true,
        ValidateIssuerSigningKey = true,
        ValidIssuer = options.Issuer,
        ValidAudience = audience,
        RequireExpirationTime = true,
        ValidateLifetime = true,
        // The server's own clock decides, so a test clock moves token expiry along with match times.
        LifetimeValidator = (notBefore, expires, _, _) =>
        {
            var now = clock.GetUtcNow().UtcDateTime;
            return expires is { } end && now < end && (notBefore is not { } start || start <= now + AllowedSkew);
        },
        NameClaimType = SubjectClaim,
    };

    [GeneratedRegex("^[0-9A-F]{16}$")]
    private static partial Regex AccountIdPattern();
}
