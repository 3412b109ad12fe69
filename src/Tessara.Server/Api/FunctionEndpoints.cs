/*
 * Runs a named cloud function for the logged-in account. Both routes end in RunAsync, which looks
 * the function up by name, hands it the caller's account id and arguments in a FunctionCall, and
 * turns the outcome into a failure or an answer.
 */
using System.Text.Json;
using Tessara.Contracts;
using Tessara.Server.Functions;
using Tessara.Server.Hosting;

namespace Tessara.Server.Api;

/// <summary>POST /functions/{name}: runs a cloud function with the JSON arguments of the body.</summary>
internal static class FunctionEndpoints
{
    public static void MapFunctionApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(BackendRoutes.Api + "/functions").WithTags("Functions").RequireAuthorization();
        // Error reports have a route of their own so that their rate limit applies to them alone.
        group.MapPost("/" + FunctionNames.SendErrorEvent,
                (FunctionRequest? request, HttpContext context, CloudFunctions functions, CancellationToken cancellation) =>
                    RunAsync(FunctionNames.SendErrorEvent, request, context, functions, cancellation))
            .RequireRateLimiting(ServerRateLimits.ErrorEventPolicy);
        // Routing prefers a literal segment to a parameter, so error reports still reach the route
        // above and its rate limit.
        group.MapPost("/{name}", RunAsync);
    }

    private static async Task<IResult> RunAsync(string name, FunctionRequest? request, HttpContext context,
        CloudFunctions functions, CancellationToken cancellation)
    {
        if (CurrentAccount.Of(context) is not { } accountId)
            return ApiFailure.NotAuthenticated.ToResult();
        if (functions.Find(name) is not { } function)
            return new ApiFailure(StatusCodes.Status404NotFound, ErrorCodes.FunctionNotFound, "There is no such function.").ToResult();
        // Without a body or arguments the function receives a JsonElement of kind Undefined, so it
        // must check the kind before reading properties.
        var call = new FunctionCall(accountId, name, request?.Args ?? default(JsonElement), request?.GenerateServerEvent ?? false,
            cancellation);
        var outcome = await function(call);
        return outcome.Failure is { } failure ? failure.ToResult() : Results.Ok(new FunctionAnswer(outcome.Result!));
    }
}
