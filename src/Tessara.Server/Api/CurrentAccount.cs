using Tessara.Server.Security;

namespace Tessara.Server.Api;

internal static class CurrentAccount
{
    /// <summary>The account the session token was issued to.</summary>
    public static string? Of(HttpContext context) => TokenService.AccountIdOf(context.User);
}
