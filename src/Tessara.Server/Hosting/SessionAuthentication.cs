using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.IdentityModel.JsonWebTokens;
using Tessara.Server.Api;
using Tessara.Server.Security;

namespace Tessara.Server.Hosting;

/// <summary>
/// Session tokens on the API: checked once and then reused from <see cref="SessionCache"/>; a token of an account
/// that no longer exists is refused; a refusal answers with the API's error body and is logged without the token.
/// </summary>
internal static class SessionAuthentication
{
    public static void AddSessionAuthentication(this IServiceCollection services, TokenService tokens, TimeProvider clock)
    {
        var sessions = new SessionCache(clock);
        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer(jwt =>
        {
            jwt.MapInboundClaims = false;
            jwt.TokenValidationParameters = tokens.SessionParameters();
            jwt.Events = new JwtBearerEvents
            {
                OnMessageReceived = context =>
                {
                    if (sessions.Find(BearerToken(context.Request)) is { } principal)
                    {
                        context.Principal = principal;
                        context.Success();
                    }
                    return Task.CompletedTask;
                },
                OnTokenValidated = async context =>
                {
                    // A sound signature is not enough: the account may have been deleted since the token was issued.
                    if (TokenService.AccountIdOf(context.Principal!) is not { } accountId
                        || !await tokens.AccountExistsAsync(accountId))
                    {
                        context.Fail("The token's account does not exist.");
                        return;
                    }
                    if (context.SecurityToken is JsonWebToken token && context.Principal is { } principal)
                        sessions.Remember(token.EncodedToken, principal, token.ValidTo);
                },
                OnChallenge = async context =>
                {
                    context.HandleResponse();
                    // The reason is the kind of failure only: the token itself and its claims stay out of the log.
                    var reason = context.AuthenticateFailure is { } failed
                        ? failed.GetType().Name is "AuthenticationFailureException" ? failed.Message : failed.GetType().Name
                        : "no session token";
                    var request = context.HttpContext.Request;
                    context.HttpContext.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(SessionAuthentication))
                        .LogInformation("Refused {Method} {Path} from {Address}: {Reason}", request.Method, request.Path,
                            context.HttpContext.Connection.RemoteIpAddress, reason);
                    var failure = ApiFailure.NotAuthenticated;
                    await ApiErrorMiddleware.WriteAsync(context.HttpContext, failure.Status, failure.Code, failure.Message);
                },
            };
        });
    }

    private static ReadOnlySpan<char> BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString().AsSpan();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..].Trim() : [];
    }
}
